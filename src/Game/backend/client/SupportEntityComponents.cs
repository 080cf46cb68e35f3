using Engine;

namespace Fennick.ECS;

// The support entity's plain records, read by the support mail.

public struct VarnexPlayerID
{
    public FixedText64 m_PlayerID;
}

public struct VarnexDeviceID
{
    public FixedText64 m_DeviceID;
}

public struct VarnexDeviceData
{
    public FixedText64 m_DeviceName;
    public FixedText32 m_DeviceOSVersion;
}

public struct VarnexSocialID
{
    public FixedText32 m_NetworkName;
    public FixedText64 m_ID;
}
