namespace Varnex.Commands;

// The built-in commands without operations of their own, each around the handle the manager handed out.

public class Reset(nint nativeRef) : BaseCommand(nativeRef);

public class Refresh(nint nativeRef) : BaseCommand(nativeRef);

public class OpenSession(nint nativeRef) : BaseCommand(nativeRef);

public class CloseSession(nint nativeRef) : BaseCommand(nativeRef);

public class Subscribe(nint nativeRef) : BaseCommand(nativeRef);

public class Unsubscribe(nint nativeRef) : BaseCommand(nativeRef);
