using Microsoft.Data.Sqlite;
using Varnex.Local.Server.Modules;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server;

internal sealed partial class LocalBackend
{
    /// <summary>
    /// Claims one of the signed-in player's rewards: in one transaction its apply section goes into the document and
    /// the reward leaves; the changed document is sent again. A reward already claimed (or never there) changes nothing.
    /// A reward whose data cannot be applied stays, with a logged error, so nothing of it is lost.
    /// </summary>
    public bool ClaimReward(string id)
    {
        if (Account is not { } account || !SessionOpen || Unavailable)
        {
            return false;
        }
        try
        {
            var store = Store;
            using var transaction = store.Database.Begin();
            if (Modules.Find(ModuleStore.Reward, id, account, transaction) is not { } reward)
            {
                m_log(LogLevels.Detailed, $"Varnex.Local: reward {id} is not there (claimed already?); nothing changed");
                return false;
            }
            if (store.LoadDocument(transaction, account) is not { } loaded)
            {
                return false;
            }
            var now = Clock.NowMillis;
            bool changed;
            try
            {
                changed = RewardApplication.Apply(loaded.Document, reward.Data);
            }
            catch (FormatException e)
            {
                m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.ClaimReward: reward {id} cannot be applied ({e.Message}); it stays unclaimed");
                return false;
            }
            Modules.Remove(ModuleStore.Reward, id, account, transaction);
            var saved = changed ? DocumentEvent.Pooled(store.SaveDocument(transaction, account, loaded.Document, loaded.Revision + 1, now), false) : null;
            transaction.Commit();
            Feed.MarkWritten();
            m_cache = null;
            if (saved != null)
            {
                m_deliveredRevision = loaded.Revision + 1;
                Outbox.Add(saved);
            }
            m_log(LogLevels.Detailed, $"Varnex.Local: reward {id} claimed");
            return true;
        }
        catch (SqliteException e)
        {
            m_log(LogLevels.Basic, $"Varnex.Local.Server.LocalBackend.ClaimReward: reward {id}: {e.Message}");
            return false;
        }
    }
}
