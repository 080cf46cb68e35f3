/*
 * Turns each callback of the purchasing library into a name and its string arguments, then posts a
 * lookup to the main thread. One of three dictionaries, chosen by argument count, supplies the
 * delegate there. Store.Setup fills them under the callbacks' own method names before it passes
 * this object to the library's Init, so an early message already finds its handler. A name with no
 * entry for its argument count is logged and dropped.
 */
using Engine;
using Fennick.Utils;
using Platform.Purchasing;

namespace Fennick;

/// <summary>
/// Receives the purchasing library's messages on the library's own thread and hands each one, whole, to the main
/// thread, where the handler registered for its name and argument count runs. Nothing here touches game state.
/// </summary>
public sealed class MessageHandler : IPurchasingHandler
{
    private readonly Dictionary<string, Action<string>> m_Handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<string, string>> m_HandlersTwoParam = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<string, string, string>> m_HandlersThreeParam = new(StringComparer.Ordinal);

    public Dictionary<string, Action<string>> handlers => m_Handlers;

    public Dictionary<string, Action<string, string>> handlersTwoParam => m_HandlersTwoParam;

    public Dictionary<string, Action<string, string, string>> handlersThreeParam => m_HandlersThreeParam;

    public void OnMessage(string name, string text)
    {
        Note(name);
        // The lookup sits inside the posted action, so these unlocked dictionaries are read on the
        // main thread and not on the caller's.
        Async.SendToMainThread(() =>
        {
            if (m_Handlers.TryGetValue(name, out var handler))
                handler(text);
            else
                Ignored(name, 1);
        });
    }

    public void OnMessage(string name, string first, string second)
    {
        Note(name);
        Async.SendToMainThread(() =>
        {
            if (m_HandlersTwoParam.TryGetValue(name, out var handler))
                handler(first, second);
            else
                Ignored(name, 2);
        });
    }

    public void OnMessage(string name, string first, string second, string third)
    {
        Note(name);
        Async.SendToMainThread(() =>
        {
            if (m_HandlersThreeParam.TryGetValue(name, out var handler))
                handler(first, second, third);
            else
                Ignored(name, 3);
        });
    }

    /// <summary>
    /// The method name is the dictionary key: renaming a callback without the matching key in
    /// Store.Setup sends its messages to Ignored.
    /// </summary>
    public void OnBillingConnected(string code) => OnMessage(nameof(OnBillingConnected), code);

    public void OnProducts(string json) => OnMessage(nameof(OnProducts), json);

    public void OnPurchase(string receipt, string orderId) => OnMessage(nameof(OnPurchase), receipt, orderId);

    public void OnPurchaseRestored(string productId, string receipt, string orderId) => OnMessage(nameof(OnPurchaseRestored), productId, receipt, orderId);

    public void OnCanceled(string text) => OnMessage(nameof(OnCanceled), text);

    public void OnFailed(string code) => OnMessage(nameof(OnFailed), code);

    /// <summary>
    /// Writes the name without the arguments: receipts and order ids reach Log.AddSecret only
    /// later, in Store's handlers.
    /// </summary>
    private static void Note(string name) => Log.Write(LogLevel.Debug, 0, "IAP: msg:" + name);

    private static void Ignored(string name, int arguments)
        => Log.Warning($"IAP: no handler for {name} with {arguments.ToString(System.Globalization.CultureInfo.InvariantCulture)} arguments; ignored");
}
