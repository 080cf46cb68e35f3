using Engine;
using Fennick.VarnexData;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.Configs;

public class Binoculars : ConfigAsset
{
    public int m_Id = Utils.Common.UNKNOWN_ITEM;
    public BinocularsSetup m_DoubleScopedSetup;
    public BinocularsSetup m_SingleScopedSetup;
    public FovSettings m_BinocularsSettings;
    public float m_FocusMax;
    public float m_FocusMin;
    public float m_ZoomStepCount = 10f;

    public void Parse(float[] stats)
    {
        m_Id = GetProfileResponse.GetBinocularsId(stats);
        m_FocusMax = GetProfileResponse.GetFocusMax(stats);
        m_FocusMin = GetProfileResponse.GetFocusMin(stats);
        m_ZoomStepCount = GetProfileResponse.GetZoomStep(stats);
    }

    public Offset<FB.BinocularStats> Serialize(FlatBufferBuilder builder) =>
        FB.BinocularStats.CreateBinocularStats(builder, m_ZoomStepCount);
}
