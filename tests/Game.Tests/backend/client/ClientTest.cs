/*
 * Builds a client on an inactive scene object and wires its assets, so that derived classes can
 * add their own before StartClient activates it. The worker sleeps on the step clock, which lets a
 * test decide when it makes a pass. The setup changes process-wide state, such as the environment
 * key, the action queue and the current game services, and Dispose puts that back.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Language;
using Game.Tests.Backend.Library;
using SOEvents;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Game.Tests.Backend.Client;

/// <summary>A backend client in a headless world over the fake library, its worker driven by a <see cref="StepClock"/>.</summary>
public abstract class ClientTest : FakeLibraryTest
{
    protected const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    protected readonly HeadlessHost Host = new();
    protected readonly StepClock Clock = new();
    protected readonly Platform.GameServices Account = new();
    protected readonly BoolEvent Allowed = ConfigAsset.Create<BoolEvent>("AllowedConnection");
    protected readonly LanguageSelection Language = ConfigAsset.Create<LanguageSelection>("Language");
    protected readonly StringEvent Token = ConfigAsset.Create<StringEvent>("RemoteNotificationToken");
    protected readonly SOEvent AccountRestore = ConfigAsset.Create<SOEvent>("AccountRestore");
    protected readonly ToggleEvent PlayerDataReceived = ConfigAsset.Create<ToggleEvent>("PlayerDataReceived");
    protected readonly VarnexVariable Variable = ConfigAsset.Create<VarnexVariable>("VarnexVariable");
    protected readonly VarnexEndpoint Endpoint = ConfigAsset.Create<VarnexEndpoint>("VarnexEndpoint");
    protected readonly VarnexClient Client;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// key is overwritten. It is null if the variable was not set, and writing null back removes
    /// the variable again.
    /// </summary>
    private readonly string? m_savedKey = Environment.GetEnvironmentVariable("FENNICK_BACKEND_KEY");

    protected ClientTest()
    {
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", Key);
        Fennick.Utils.Async.ClearForTests();
        Platform.GameServices.current = Account;
        var holder = new SceneObject("Backend");
        // The object is inactive before the component is added, so the client is not started with
        // its fields still empty.
        holder.SetActive(false);
        Client = holder.AddComponent<VarnexClient>();
        Client.workerClock = Clock;
        Client.m_AllowedConnection = Allowed;
        Client.m_Config = ConfigAsset.Create<VarnexConfig>("VarnexConfig");
        Client.m_Config.m_Timeout = 10_000;
        Client.m_Config.m_DlcTimeout = 60_000;
        Client.m_Config.m_MaxBatchSize = 16;
        Client.m_Endpoint = Endpoint;
        Client.m_Language = Language;
        Client.m_RemoteNotificationToken = Token;
        Client.m_AccountRestoreAnalyticsParameters = AccountRestore;
        Client.m_PlayerDataReceived = PlayerDataReceived;
        Client.m_VarnexVariable = Variable;
        Client.m_ErrorCode = ConfigAsset.Create<IntEvent>("ErrorCode");
        Client.m_WaitingForRollbackResponse = ConfigAsset.Create<BoolEvent>("WaitingForRollback");
        Client.m_ShowRollbackPopup = ConfigAsset.Create<BoolEvent>("ShowRollbackPopup");
    }

    /// <summary>Creates and starts the client; with the connection allowed the worker is then asleep after its first pass.</summary>
    protected void StartClient()
    {
        Client.sceneObject.SetActive(true);
        Host.Step();
        // Without an allowed connection no worker runs, and there would be no sleep to wait for.
        if (Client.isWorkerRunning)
        {
            Clock.WaitForSleeps(1);
        }
    }

    /// <summary>
    /// The query runs anew at each enumeration, so a test sees lines logged after it first read the
    /// property.
    /// </summary>
    protected IEnumerable<string> Lines => LogLines.Lines.Select(l => l.message);

    public override void Dispose()
    {
        // The clock opens before the client quits, because the worker may still be asleep on it.
        Clock.Open();
        Client.Quit();
        Host.Reset();
        Fennick.Utils.Time.ClearClockSourceForTests();
        Fennick.Utils.Async.ClearForTests();
        Platform.GameServices.current = new Platform.GameServices();
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", m_savedKey);
        base.Dispose();
    }
}
