/*
 * Keeps two integer channels in step: the raw backend code comes in on one, and Map turns it into
 * the menu error written to the other. The handler registered in Awake does that translation and
 * restarts the timer that Update advances. Once the timer reaches the interval, Update polls the
 * device and may write a code of its own to the first channel.
 */
using Engine;
using SOEvents;
using Varnex.Context;

namespace Fennick.Backend;

/// <summary>
/// Maps the backend's published error codes to the menu's connection errors and, while no internet error is set,
/// watches the device's reachability, publishing the no-internet code itself when the device is offline.
/// </summary>
public class MainMenuReconection : SceneComponent
{
    /// <summary>
    /// Stored in m_ConnectionError as a plain integer, so renumbering changes what its readers see.
    /// Map yields neither VersionMismatch nor NoSpace; version codes become GameUpdate.
    /// </summary>
    public enum EConnectionError
    {
        None = 0,
        NoInternet = 1,
        PlayerBanned = 2,
        PlayerUnderMaintenance = 3,
        ServerTimeout = 4,
        VersionMismatch = 5,
        GameUpdate = 6,
        MultipleUsers = 7,
        NoSpace = 8,
        ApplicationInvalid = 9,
        Unhandled = 10,
    }

    public static readonly int l_NoInternetCode = (int)Error.Code.NoInternetConnection;

    public IntEvent m_VarnexConnectionError;
    public IntEvent m_ConnectionError;
    public float m_RecheckInterval = 1f;
    public float m_RecheckElapsedTime;

    protected override void Awake() => m_VarnexConnectionError?.Register(RecheckReachability);

    protected override void OnDestroy() => m_VarnexConnectionError?.Unregister(RecheckReachability);

    protected override void Update()
    {
        m_RecheckElapsedTime += Engine.Time.deltaTime;
        // The timer is zeroed in RecheckReachability, not here, so past the interval the check
        // repeats each frame until that handler runs.
        if (m_RecheckElapsedTime >= m_RecheckInterval)
        {
            CheckReachability();
        }
    }

    public void CheckReachability()
    {
        // An offline device replaces any other code, once; coming back online clears nothing here.
        if (m_VarnexConnectionError != null && m_VarnexConnectionError.value != l_NoInternetCode
            && Platform.Reachability.current == Platform.NetworkReachability.NotReachable)
        {
            m_VarnexConnectionError.value = l_NoInternetCode;
        }
    }

    public void RecheckReachability()
    {
        m_RecheckElapsedTime = 0f;
        // A code Map does not know leaves the last menu error standing, and an unchanged error is
        // not written again.
        if (Map(m_VarnexConnectionError.value) is { } error && m_ConnectionError != null && m_ConnectionError.value != (int)error)
        {
            m_ConnectionError.value = (int)error;
        }
    }

    /// <summary>The connection error of a backend code; none for a code the library does not know.</summary>
    public static EConnectionError? Map(int code)
    {
        if (code < 0)
        {
            return EConnectionError.None;
        }
        // Tested before the Error.Code lookup because this value belongs to a different enum.
        if (code == (int)VarnexBase.EUndefinedErrorCodes.ApplicationInvalid)
        {
            return EConnectionError.ApplicationInvalid;
        }
        if (!Enum.IsDefined((Error.Code)(uint)code))
        {
            return null;
        }
        return (Error.Code)(uint)code switch
        {
            Error.Code.Timeout or Error.Code.CannotConnect => EConnectionError.ServerTimeout,
            Error.Code.NoInternetConnection => EConnectionError.NoInternet,
            Error.Code.GameVersionNotSupported or Error.Code.VersionNotFound or Error.Code.GameVersionNotFound => EConnectionError.GameUpdate,
            Error.Code.PlayerBanned => EConnectionError.PlayerBanned,
            Error.Code.MultiplePlayers or Error.Code.ActiveOtherPlayer => EConnectionError.MultipleUsers,
            Error.Code.ServerUnderMaintenance or Error.Code.PlayerUnderMaintenance => EConnectionError.PlayerUnderMaintenance,
            _ => EConnectionError.Unhandled,
        };
    }
}
