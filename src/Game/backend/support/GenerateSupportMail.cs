using System.Text;
using Engine;
using Fennick.ECS;
using Fennick.Utils;
using SOEvents;

namespace Fennick.Backend;

/// <summary>
/// Behind the menu's support button: a short technical summary from the support entity, mailed to support when the
/// player is signed in to the game-services account, else put on the clipboard. Only the player's press of the
/// button ever puts the identifiers on the clipboard.
/// </summary>
public class GenerateSupportMail : SceneComponent
{
    public const string Subject = "Support";

    /// <summary>The support address (a build setting).</summary>
    public static string supportAddress { get; set; } = "support@fennick.example";

    public SOEvent m_SupportEmailFailed;

    public void GenerateMail()
    {
        var world = EntityWorld.defaultWorld;
        var entities = world.Query<VarnexPlayerID, VarnexDeviceData, VarnexDeviceID>().ToEntityArray();
        if (entities.Length != 1)
        {
            Log.Error("Supoort describing entity not found or they are multiples");
            // before the first player document there is nothing to report
            if (entities.Length == 0)
                return;
        }
        var entity = entities[0];
        var body = Compose(world.GetComponent<VarnexPlayerID>(entity), world.GetComponent<VarnexDeviceData>(entity),
            world.GetComponent<VarnexDeviceID>(entity), world.TryGetComponent<VarnexSocialID>(entity, out var social) ? social : null);

        if (Platform.GameServices.current.isAuthenticated)
        {
            Common.SendEmail(supportAddress, Subject, body);
            return;
        }
        Platform.Clipboard.SetText(supportAddress + " " + Subject + " " + body + "\n");
        m_SupportEmailFailed?.Raise();
    }

    public static string Compose(VarnexPlayerID player, VarnexDeviceData device, VarnexDeviceID deviceId, VarnexSocialID? social)
    {
        var body = new StringBuilder()
            .Append("Version: ").Append(Application.version).Append('\n')
            .Append("Device: ").Append(device.m_DeviceName.ToString()).Append('\n')
            .Append("OS: ").Append(device.m_DeviceOSVersion.ToString()).Append('\n')
            .Append("Device ID: ").Append(deviceId.m_DeviceID.ToString()).Append('\n')
            .Append("Player ID: ").Append(player.m_PlayerID.ToString()).Append('\n');
        if (social is { } account)
            body.Append(account.m_NetworkName.ToString()).Append(": ").Append(account.m_ID.ToString());
        return body.ToString();
    }
}
