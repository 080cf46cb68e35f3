/*
 * Runs one scenario for each handler kind: a handler throws while the library is calling it.
 * Arrange registers a call-once handler and queues the event that triggers it, the test pumps, and
 * the returned action releases what the kind needed. Then the callback must have returned to the
 * fake, the exception must be logged once under its kind, and the registry entry must be gone. The
 * kind's name is the switch key, part of the exception text and part of the log prefix, so a new
 * kind needs both a row in Kinds and a case in Arrange.
 */
using Fennick.TestFixtures.Backend;
using Varnex;
using Varnex.Callbacks;
using Varnex.Commands;
using Varnex.Context;

namespace Game.Tests.Backend.Library;

/// <summary>Whatever kind a handler belongs to, what it throws stays on our side of the boundary.</summary>
public class HandlerFaultTests : FakeLibraryTest
{
    private static readonly Varnex.Object s_library = new(0);

    /// <summary>
    /// Pairs the name the registry logs with the key it reports in TableSizes. One cannot be
    /// derived from the other: PlayerIdentifierStateChanged goes with playerStateChangedCallbacks.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "PlayerIdentifierStateChanged", "playerStateChangedCallbacks" },
        { "BlobDataUpdate", "blobDataUpdateCallbacks" },
        { "BlobDataUpdateSuccess", "blobDataUpdateSuccessCallbacks" },
        { "BlobDataUpdateFail", "blobDataUpdateFailCallbacks" },
        { "OnWarning", "onWarningCallbacks" },
        { "CommandSuccess", "commandSuccessCallbacks" },
        { "CommandFail", "commandFailCallbacks" },
        { "ItemCreated", "itemCreatedCallbacks" },
        { "ItemUpdated", "itemUpdatedCallbacks" },
        { "ItemRemoved", "itemRemovedCallbacks" },
        { "Plugins_Chat_RoomDiscovered", "plugins_chat_roomDiscoveredCallbacks" },
        { "Plugins_Chat_RoomMessageChange", "plugins_chat_roomMessageChangeCallbacks" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AThrowingHandlerIsLoggedUnderItsKindAndItsCallOnceEntryStillEnds(string kind, string table)
    {
        var release = Arrange(kind);
        // Without this, the final zero could also mean that the handler was never registered in
        // that table.
        Assert.Equal(1, Registry.TableSizes()[table]);

        Pump();
        // Released only after the pump, because the subscription instance must still be alive when
        // its event is delivered.
        release();

        Assert.Equal(Fake.CallbacksDelivered, Fake.CallbacksReturned);
        // The equality above would also hold for zero and zero, so at least one delivery is
        // required.
        Assert.True(Fake.CallbacksDelivered > 0);
        var error = Assert.Single(BackendErrors);
        // For OnWarning the line starts with "Registry.OnWarning::Exception Cought.
        // Message:OnWarning failed Callstack:". The comparison is letter for letter, so a change
        // to the logged wording must be made here too.
        Assert.StartsWith($"Registry.{kind}::Exception Cought. Message:{kind} failed Callstack:", error.message);
        Assert.Equal(0, Registry.TableSizes()[table]);
    }

    /// <summary>Registers one call-once handler of the kind that throws, queues its event; returns the clean-up.</summary>
    private Action Arrange(string kind)
    {
        var fault = new InvalidOperationException($"{kind} failed");
        // The three item kinds register on this factory, which comes from the offer module; the
        // items they push are therefore of type Offer.
        var factory = new RefHolder(Varnex.Native.Varnex_FactoryDataModule_GetFactory(Varnex.Native.Varnex_Manager_GetOfferModule()));
        switch (kind)
        {
            case "PlayerIdentifierStateChanged":
                s_library.GetSession().GetOnPlayerIdentifierStateChangeDispatcher().Register((_, _) => throw fault, true);
                Fake.PushPlayerIdentifierState(1, "p-1");
                break;
            case "BlobDataUpdate":
                // The push below finds its target by name, so it must repeat the name the blob was
                // created with.
                new Blob("TutStates", true, false).GetOnDataUpdateDispatcher().Register((_, _) => throw fault, true);
                Fake.PushBlobUpdate("TutStates", [1, 2], fromCache: false);
                break;
            case "BlobDataUpdateSuccess":
                new Blob("TutStates", true, false).GetOnSuccessDispatcher().Register((_, _) => throw fault, true);
                Fake.PushBlobSuccess("TutStates", fromCache: false);
                break;
            case "BlobDataUpdateFail":
                new Blob("TutStates", true, false).GetOnFailDispatcher().Register((_, _) => throw fault, true);
                Fake.PushBlobFail("TutStates", fromCache: false);
                break;
            case "OnWarning":
                // Registered straight on the registry, with the module's bare handle wrapped in a
                // RefHolder.
                Registry.OnWarning(new RefHolder(Varnex.Native.Varnex_Manager_GetWarningModule()), _ => throw fault, true);
                Fake.PushWarning(10);
                break;
            case "CommandSuccess":
            {
                // Commands have no push of their own: the answer is scripted first, Send triggers
                // it, and the handler runs in the pump.
                Fake.Script("Refresh", FakeAnswer.Success());
                var refresh = new BaseCommand(Varnex.Native.Varnex_Manager_GetRefreshCommand());
                refresh.GetOnSuccessDispatcher().Register(_ => throw fault, true);
                refresh.Send(true);
                break;
            }
            case "CommandFail":
            {
                Fake.Script("Refresh", FakeAnswer.Failure(8));
                var refresh = new BaseCommand(Varnex.Native.Varnex_Manager_GetRefreshCommand());
                refresh.GetOnFailDispatcher().Register((_, error) =>
                {
                    // The error belongs to the handler, so it has to be released before the throw;
                    // nothing after the throw would run.
                    error.Release();
                    throw fault;
                }, true);
                refresh.Send(true);
                break;
            }
            case "ItemCreated":
                Registry.ItemCreated(factory, (_, _) => throw fault, true);
                Fake.PushItemCreated(Fake.AddItem("Offer", "offer-1"), cached: false);
                break;
            case "ItemUpdated":
                Registry.ItemUpdated(factory, (_, _) => throw fault, true);
                Fake.PushItemUpdated(Fake.AddItem("Offer", "offer-1"), cached: false);
                break;
            case "ItemRemoved":
                Registry.ItemRemoved(factory, (_, _) => throw fault, true);
                Fake.PushItemRemoved(Fake.AddItem("Offer", "offer-1"), cached: false);
                break;
            case "Plugins_Chat_RoomDiscovered":
            {
                // The create call yields an instance the test owns, which is why this kind returns
                // a real clean-up action.
                var discover = Varnex.Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRooms_Create(
                    Varnex.Native.Varnex_Manager_Plugins_Chat_GetDiscoverPlayerRoomsSubscription());
                Registry.Plugins_Chat_RoomDiscovered(new RefHolder(discover), _ => throw fault, true);
                Fake.PushRoomDiscovered("p-1", "global-en", true);
                return () => Varnex.Native.Varnex_Plugins_Chat_Subscriptions_DiscoverPlayerRoomsInstance_Release(discover);
            }
            case "Plugins_Chat_RoomMessageChange":
            {
                var watch = Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create(
                    Varnex.Native.Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription());
                // The instance must watch the same room that the message is pushed to, otherwise
                // no handler would be called.
                Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom(watch, "squad-7");
                Registry.Plugins_Chat_RoomMessageChange(new RefHolder(watch), (_, _, _) => throw fault, true);
                Fake.PushRoomMessage("squad-7", 0, "p-2", 1.5, "hi", false);
                return () => Varnex.Native.Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_Release(watch);
            }
            // A row in Kinds without a case here fails at once instead of passing without an
            // event.
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        // Kinds that own nothing extra return an empty action, so the caller can invoke the result
        // without a null check.
        return () => { };
    }
}
