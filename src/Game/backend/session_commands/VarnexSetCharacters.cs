using Fennick.VarnexData;

namespace Fennick.Backend;

/// <summary>Stores the lobby's character slots; a rejected choice is rolled back to the server's.</summary>
public abstract class VarnexSetCharacters : VarnexBase
{
    public static bool s_WaitResponse = false;

    public static void Send(int[] states)
        => SendNamed<object?>(nameof(VarnexSetCharacters), "setcharacters", new MatchSetup { chars = states }, false, s_WaitResponse,
            null, static _ => null,
            static (_, _) => OnSuccessInternal(null, null, s_WaitResponse),
            static (error, _) => OnFailInternal(error, false, true, s_WaitResponse));
}

/// <summary>Stores the lobby's location; a rejected choice is rolled back to the server's.</summary>
public abstract class VarnexSetLocation : VarnexBase
{
    public static bool s_WaitResponse = false;

    public static void Send(string? location)
        => SendNamed<object?>(nameof(VarnexSetLocation), "setlocation", new MatchSetup { loc = location }, false, s_WaitResponse,
            null, static _ => null,
            static (_, _) => OnSuccessInternal(null, null, s_WaitResponse),
            static (error, _) => OnFailInternal(error, false, true, s_WaitResponse));
}
