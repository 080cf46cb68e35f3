namespace Engine.Content;

/// <summary>What a catalogue entry points at.</summary>
public enum ContentKind
{
    Asset,
    Prefab,
    Scene,
    Sprite,
    Audio,
    Font,
}
