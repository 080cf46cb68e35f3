namespace Fennick;

/// <summary>Marks objects that a server build switches off; the client keeps them as they are.</summary>
public class DisableOnServer : Engine.SceneComponent
{
    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
    }

    public void Disable()
    {
    }
}
