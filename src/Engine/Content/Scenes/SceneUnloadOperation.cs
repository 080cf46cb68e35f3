namespace Engine.Content;

/// <summary>Unloads a scene in a later frame: every object is destroyed, then the scene's load handle is released.</summary>
internal sealed class SceneUnloadOperation : ContentOperation
{
    private readonly ContentState m_State;
    private readonly Scene m_Scene;

    public SceneUnloadOperation(ContentState state, Scene scene) : base($"Unload scene {scene.name}")
    {
        m_State = state;
        m_Scene = scene;
    }

    public override void Execute()
    {
        if (!m_Scene.isLoaded)
        {
            Fail(new InvalidOperationException($"scene {m_Scene.name} is not loaded"));
            return;
        }
        SceneManager.CloseScene(m_Scene);
        if (m_State.sceneLoads.Remove(m_Scene, out var load)) load.op.ReleaseLease(load);
        Succeed(new SceneInstance(m_Scene));
    }
}
