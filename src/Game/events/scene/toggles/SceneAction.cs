using Engine;

namespace Fennick
{
    /// <summary>An editor-wired action run when its object is loaded or replaced.</summary>
    public abstract class SceneAction : SceneComponent
    {
        public ResponseList? m_Action;

        public void Invoke() => m_Action?.Invoke();
    }

    public class LoadSceneAction : SceneAction { }

    public class UnloadSceneAction : SceneAction { }
}
