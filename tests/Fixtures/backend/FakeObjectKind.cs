/*
 * Tags each fake object with its kind; entry points name the kinds they accept when they resolve a
 * handle argument.
 */
namespace Fennick.TestFixtures.Backend;

public enum FakeObjectKind
{
    Manager,
    Settings,
    Session,
    SessionConnection,
    Utils,
    Clock,
    Console,
    Server,
    Blob,
    Command,
    ResponseData,
    Error,
    Module,
    Factory,
    Item,
    Warning,
    SubscriptionFactory,
    SubscriptionInstance,
    DiscoverRoomsInstance,
    WatchRoomInstance,
    RequestSender,
    RequestData,
    DLC,
    DLCFile,
}
