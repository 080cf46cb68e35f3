/*
 * Drives the menu's quit, delete and reset components against a started backend, then restarts it
 * to see what was kept. Starting, restarting and patching come from the base class, and the last
 * entry of m_documents is read as the player's current document. The stored accounts are listed
 * through the command line tool on the same data directory, so those checks rest on the stored
 * data and not on the client's state.
 */
using Engine;
using Fennick.Backend;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Client;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.MenuShell;

/// <summary>Quitting, account deletion and the progress reset from the menu against the embedded backend, each followed by a restart.</summary>
public sealed class EmbeddedMenuShellTests : EmbeddedEconomyTest
{
    private const string Player = "shell-player";

    public EmbeddedMenuShellTests()
        : base(Player, "fennick-embedded-shell")
    {
    }

    /// <summary>
    /// Each non-empty output line counts as one account, so an empty array means none is stored; a
    /// non-zero exit code fails the test before the output is read.
    /// </summary>
    private string[] Accounts()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, Varnex.Local.Cli.Program.Run(["accounts", "--data", DataDir], output, errors));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void QuittingSendsTheCloseSessionBeforeTheWorkerStops()
    {
        Start();
        // Capturing begins after Start, so a close command found in the log can only come from the
        // quit below.
        using var log = Log.Capture();
        var handler = new SceneObject("Back").AddComponent<BackButtonHandler>();

        handler.CloseGame();
        // the process ends here: the worker is stopped at once
        m_client.Quit();

        Assert.True(Application.quitRequested);
        Assert.Contains(log.Lines, l => l.message.Contains("Varnex.Local: command \"closesession\"", StringComparison.Ordinal));
        Restart();
        Assert.Single(Accounts());
    }

    [Fact]
    public void TheLastDeletionStepRemovesTheAccountAndARestartBeginsAFreshOne()
    {
        Start();
        Patch("{\"diamond\": 777}");
        // Shows that the patch arrived; without it, the inequality after the restart would also
        // hold if 777 had never been stored.
        Assert.Equal(777, m_documents[^1].diamond);
        var deleted = ConfigAsset.Create<BoolEvent>();
        var holder = new SceneObject("Delete");
        // The holder stays inactive for the whole test, and Claim is called on the component
        // directly.
        holder.SetActive(false);
        var display = holder.AddComponent<DeletePlayerDisplay>().Set("m_DeletedPlayer", deleted);

        display.Claim();
        Assert.True(deleted.value);
        // The deleted flag is up as soon as Claim returns, but the accounts are listed only after
        // the state has reached RequestDeactivate.
        EmbeddedBackend.Drain(() => VarnexDeactivate.state == VarnexDeactivate.EState.RequestDeactivate, "the verification's answer");
        Assert.Empty(Accounts());

        Restart();
        Assert.NotEqual(777, m_documents[^1].diamond);
        Assert.Single(Accounts());
    }

    [Fact]
    public void AResetGivesTheStartingDocumentThatARestartReadsAgain()
    {
        Start();
        Patch("{\"diamond\": 777}");
        var request = ConfigAsset.Create<SOEvent>();
        var inProgress = ConfigAsset.Create<BoolEvent>();
        var holder = new SceneObject("Reset");
        holder.SetActive(false);
        holder.AddComponent<ResetProgress>().Set("m_ResetProgress", request).Set("m_ResetInProgress", inProgress);
        holder.SetActive(true);
        Host.Step();

        request.Raise();
        Assert.True(inProgress.value);
        // the flag falls in the frame after the answer
        EmbeddedBackend.Drain(() =>
        {
            Host.Step();
            return !inProgress.value;
        }, "the reset's answer");

        Restart();
        Assert.NotEqual(777, m_documents[^1].diamond);
    }
}
