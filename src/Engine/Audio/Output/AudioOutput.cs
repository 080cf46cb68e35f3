namespace Engine;

/// <summary>
/// Runs the clocks of every playing voice (at the start of each frame, in unscaled time) and mirrors the voices to the
/// attached <see cref="IAudioDevice"/> (after the frame's game code). Without a device, or with one that failed to open,
/// sources play silently and their clocks still run.
/// </summary>
public static class AudioOutput
{
    private static readonly List<AudioVoice> s_Voices = new();
    private static IAudioDevice? s_Device;
    private static bool s_DeviceFailed;

    static AudioOutput()
    {
        EngineHost.earlyUpdate += Advance;
        EngineHost.postLateUpdate += Sync;
        EngineHost.resetting += StopAll;
    }

    /// <summary>True while a device is attached and open.</summary>
    public static bool deviceAvailable => s_Device is not null && !s_DeviceFailed;

    /// <summary>Raised when the output device or its settings changed; sources that should keep playing start again.</summary>
    public static event Action<bool>? configurationChanged;

    internal static int voiceCount => s_Voices.Count;

    /// <summary>Opens <paramref name="device"/> for output; a device that cannot open is logged once and never used.</summary>
    public static void Attach(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Detach();
        s_Device = device;
        s_DeviceFailed = false;
        bool opened;
        try
        {
            opened = device.Open();
        }
        catch (Exception e)
        {
            Log.Warning($"AudioOutput.Attach: the sound device failed to open ({e.GetType().Name}: {e.Message}); sound is off");
            s_DeviceFailed = true;
            return;
        }
        if (!opened)
        {
            Log.Warning("AudioOutput.Attach: no sound device is available; sound is off");
            s_DeviceFailed = true;
        }
    }

    /// <summary>Stops what the device plays and closes it.</summary>
    public static void Detach()
    {
        if (s_Device is null)
        {
            return;
        }
        var device = s_Device;
        if (!s_DeviceFailed)
        {
            foreach (var v in s_Voices)
            {
                StopOnDevice(v);
            }
            Guard(device.Close, nameof(IAudioDevice.Close));
        }
        s_Device = null;
        s_DeviceFailed = false;
    }

    public static void NotifyConfigurationChanged(bool deviceWasChanged)
    {
        try
        {
            configurationChanged?.Invoke(deviceWasChanged);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "AudioOutput.configurationChanged: a handler failed");
        }
    }

    internal static void Add(AudioVoice voice) => s_Voices.Add(voice);

    internal static void Remove(AudioVoice voice)
    {
        if (s_Voices.Remove(voice))
        {
            StopOnDevice(voice);
        }
    }

    private static void Advance()
    {
        var dt = Time.unscaledDeltaTime;
        for (var i = s_Voices.Count - 1; i >= 0; i--)
        {
            var v = s_Voices[i];
            if (!v.source)
            {
                v.ended = true;
            }
            else if (!v.source.isPaused)
            {
                v.Advance(dt);
            }
            if (v.ended)
            {
                s_Voices.RemoveAt(i);
                StopOnDevice(v);
                v.source.OnVoiceEnded(v);
            }
        }
    }

    private static void Sync()
    {
        if (!deviceAvailable)
        {
            return;
        }
        var device = s_Device!;
        // called every frame: the device calls are made directly, not through delegates
        var step = nameof(IAudioDevice.Update);
        try
        {
            foreach (var v in s_Voices)
            {
                if (v.deviceHandle == 0)
                {
                    if (!v.source.isPaused)
                    {
                        step = nameof(IAudioDevice.Start);
                        v.deviceHandle = device.Start(v.clip, v.time, v.loop, v.gain, v.source.pitch);
                        v.seeked = false;
                    }
                    continue;
                }
                if (v.seeked)
                {
                    v.seeked = false;
                    step = nameof(IAudioDevice.Seek);
                    device.Seek(v.deviceHandle, v.time);
                }
                step = nameof(IAudioDevice.Update);
                device.Update(v.deviceHandle, v.gain, v.source.pitch, v.loop, v.source.isPaused);
            }
            step = nameof(IAudioDevice.Pump);
            device.Pump();
        }
        catch (Exception e)
        {
            DeviceFailed(e, step);
        }
    }

    private static void StopOnDevice(AudioVoice v)
    {
        if (v.deviceHandle != 0 && deviceAvailable)
        {
            var handle = v.deviceHandle;
            Guard(() => s_Device!.Stop(handle), nameof(IAudioDevice.Stop));
        }
        v.deviceHandle = 0;
    }

    private static void StopAll()
    {
        foreach (var v in s_Voices)
        {
            StopOnDevice(v);
        }
        s_Voices.Clear();
    }

    private static void Guard(Action call, string what) => Guard(() =>
    {
        call();
        return 0;
    }, what);

    // a device that throws is switched off for the rest of the run: sound must never take the game down
    private static int Guard(Func<int> call, string what)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            DeviceFailed(e, what);
            return 0;
        }
    }

    private static void DeviceFailed(Exception e, string what)
    {
        Log.Error($"AudioOutput: the sound device failed in {what} ({e.GetType().Name}: {e.Message}); sound is off");
        s_DeviceFailed = true;
    }
}
