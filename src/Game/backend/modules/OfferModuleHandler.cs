/*
 * Keeps the configured offer assets in step with the backend's offers. Setup registers the three
 * module callbacks. Create and update both go through ReadAndPost, which copies code, end time and
 * state into an OfferData and posts it to HandleUpdateOffers; removal posts just the code to
 * HandleOfferRemove. Both handlers find the asset by code, change it and raise
 * m_RequestSelectRecheck.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.Utils;
using SOEvents;
using Offer = Varnex.Context.Offer;

namespace Fennick.Backend;

/// <summary>Drives the live-event offer assets from the backend's offer module.</summary>
public class OfferModuleHandler : SceneComponent
{
    /// <summary>
    /// LogException fills the four places in order: class, action, message, stack trace.
    /// </summary>
    public static readonly string s_ExceptionCought = "OfferModuleHandler:{0} Action:{1} Exception Cought: Message:{2} CallStack:{3}";

    public struct OfferData
    {
        public int m_Code;
        public long m_Timestamp;
        public Offer.State m_State;
    }

    public VarnexOfferDataContainer m_LiveopOffers;
    public BoolEvent m_RequestSelectRecheck;

    public void Setup(Varnex.Modules.Offer module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var factory = module.GetFactory();
        factory.GetOnCreateDispatcher().Register(OnCreate, false);
        factory.GetOnUpdateDispatcher().Register(OnUpdate, false);
        factory.GetOnRemoveDispatcher().Register(OnRemove, false);
    }

    /// <summary>
    /// Create and update share one path, as both simply overwrite the asset's end time and state.
    /// </summary>
    public void OnCreate(Varnex.Context.BaseData item, bool cached) => ReadAndPost(item);

    public void OnUpdate(Varnex.Context.BaseData item, bool cached) => ReadAndPost(item);

    public void OnRemove(Varnex.Context.BaseData item, bool cached)
    {
        try
        {
            // The code is read before posting, so the posted action carries an int and not the
            // item.
            var code = new Offer(item.GetRef()).GetCode();
            Async.SendToMainThread(() => HandleOfferRemove(code));
        }
        catch (Exception e)
        {
            LogException("RemoveOffer", e);
        }
    }

    public void HandleUpdateOffers(OfferData data)
    {
        var offer = Find(data.m_Code);
        // An offer without a configured asset is logged and changes nothing, not even the recheck
        // flag.
        if (offer == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}::{1} received offfer:{2} is unhandled in client", nameof(OfferModuleHandler), nameof(HandleUpdateOffers), data.m_Code));
            return;
        }
        if (offer.endTimestamp != null)
        {
            offer.endTimestamp.value = data.m_Timestamp;
        }
        offer.state = data.m_State;
        // Must come after the end time and state are stored, so that it works from the new values.
        offer.UpdateRunning(Utils.Time.GetCurrentTimeMillis());
        if (m_RequestSelectRecheck != null)
        {
            m_RequestSelectRecheck.value = true;
        }
    }

    public void HandleOfferRemove(int code)
    {
        var offer = Find(code);
        if (offer == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}::{1} removed offfer:{2} is unhandled in client", nameof(OfferModuleHandler), nameof(HandleOfferRemove), code));
            return;
        }
        offer.ResetOffer();
        // Raised after the reset, so whoever reacts to it finds the offer already cleared.
        if (m_RequestSelectRecheck != null)
        {
            m_RequestSelectRecheck.value = true;
        }
    }

    // Pump thread: the item's fields are read while the library holds it; the assets change on the main thread.
    private void ReadAndPost(Varnex.Context.BaseData item)
    {
        try
        {
            var offer = new Offer(item.GetRef());
            var data = new OfferData { m_Code = offer.GetCode(), m_Timestamp = (long)offer.GetEndTimeStamp(), m_State = offer.GetState() };
            Async.SendToMainThread(() => HandleUpdateOffers(data));
        }
        catch (Exception e)
        {
            LogException("UpdateOffers", e);
        }
    }

    /// <summary>
    /// A missing container gives null and empty slots are skipped; both callers then report the
    /// code as unhandled.
    /// </summary>
    private VarnexOfferData? Find(int code) => m_LiveopOffers?.Find(o => o != null && (int)o.type == code);

    private static void LogException(string action, Exception e)
        => Log.Error(string.Format(CultureInfo.InvariantCulture, s_ExceptionCought, nameof(OfferModuleHandler), action, e.Message, e.StackTrace));
}
