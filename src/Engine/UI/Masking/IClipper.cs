namespace Engine.UI;

/// <summary>A component whose rectangle clips the maskable graphics below it.</summary>
public interface IClipper
{
}
