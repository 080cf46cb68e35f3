using System.Numerics;

namespace Engine;

/// <summary>
/// A coloured, optionally textured quad for the desktop to draw: corners bottom-left, bottom-right, top-right,
/// top-left (texture v runs up), in the space its producer names, and the sprite's content key (null: a plain quad).
/// </summary>
public readonly record struct SpriteQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, string? sprite);
