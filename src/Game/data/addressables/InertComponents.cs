using Engine;

namespace Fennick
{
    /// <summary>Placed in scenes by the editor; no behaviour in the client.</summary>
    public class DependencyCheck : SceneComponent { }
}

namespace Fennick.AddressableTest
{
    /// <summary>Placed in scenes by the editor; no behaviour in the client.</summary>
    public class ReferenceCountTest : SceneComponent
    {
        public void StartTest()
        {
        }
    }

    /// <summary>Placed in scenes by the editor; no behaviour in the client.</summary>
    public class ReserveMemoryTest : SceneComponent
    {
        public void StartLoad()
        {
        }

        public void ClearCashe()
        {
        }
    }
}
