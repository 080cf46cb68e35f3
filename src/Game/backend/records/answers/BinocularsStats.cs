/*
 * Carries binoculars stats: zoomStep is rounded on reading, the focus limits keep their fractions.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public struct BinocularsStats
{
    public int id;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int zoomStep;
    public float focusMin;
    public float focusMax;
}
