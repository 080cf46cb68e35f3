/*
 * Closes the generic response list over the backend client's settings type.
 */
using Engine;

namespace SOEvents;

[Serializable]
public class VarnexSettingsResponse : ResponseList<Varnex.Context.Settings>
{
}
