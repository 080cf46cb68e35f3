namespace Fennick.TestFixtures.Backend;

/// <summary>A callback the game registered on a fake library object.</summary>
public sealed record FakeRegistration(string Kind, ulong Id, nint Function, bool CallOnce);
