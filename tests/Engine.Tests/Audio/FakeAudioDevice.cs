/*
 * Lets tests run audio code with no real output: voices live in a dictionary under the handle
 * Start gives out, which Update and Stop then take. Counters and the stopped list keep a record,
 * and two switches make opening report failure or starting throw.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>Records what the engine asks of a sound device.</summary>
internal sealed class FakeAudioDevice : IAudioDevice
{
    private int m_Next = 1;

    public bool opens = true;
    public bool throwOnStart;
    public int openCalls;
    public int startCalls;
    public readonly Dictionary<int, (AudioClip clip, float gain, bool loop, bool paused)> playing = new();
    public readonly List<int> stopped = new();

    public bool Open()
    {
        openCalls++;
        return opens;
    }

    public void Close() => playing.Clear();

    public int Start(AudioClip clip, float time, bool loop, float gain, float pitch)
    {
        // Counted before the throw, so a failed start shows in startCalls but uses up no handle.
        startCalls++;
        if (throwOnStart)
        {
            throw new InvalidOperationException("device gone");
        }
        var handle = m_Next++;
        playing[handle] = (clip, gain, loop, false);
        return handle;
    }

    /// <summary>
    /// The clip is read back from the old entry, so a voice that is not playing throws
    /// KeyNotFoundException.
    /// </summary>
    public void Update(int voice, float gain, float pitch, bool loop, bool paused) =>
        playing[voice] = (playing[voice].clip, gain, loop, paused);

    public void Seek(int voice, float time)
    {
    }

    public void Stop(int voice)
    {
        playing.Remove(voice);
        stopped.Add(voice);
    }

    public void Pump()
    {
    }
}
