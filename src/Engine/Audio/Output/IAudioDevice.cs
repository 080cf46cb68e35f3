namespace Engine;

/// <summary>
/// The sound output the desktop gives the engine. The engine keeps every voice's clock; the device mirrors the voices
/// it is told about. Handles are the device's own; 0 means the voice could not start.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the output; false when there is no usable sound device.</summary>
    bool Open();

    void Close();

    int Start(AudioClip clip, float time, bool loop, float gain, float pitch);

    void Update(int voice, float gain, float pitch, bool loop, bool paused);

    void Seek(int voice, float time);

    void Stop(int voice);

    /// <summary>Once per frame, after the voices are updated (stream refills).</summary>
    void Pump();
}
