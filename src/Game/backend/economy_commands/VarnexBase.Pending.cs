using Varnex.Commands;
using Varnex.Utils;

namespace Fennick.Backend;

public abstract partial class VarnexBase
{
    /// <summary>
    /// What callers handed to sends still unanswered, each kept under its own send (its command object): an answer
    /// takes the entry of the send it belongs to, so two sends in flight never swap or lose their callers.
    /// Main thread only.
    /// </summary>
    protected sealed class PendingBySend<T>
    {
        private readonly List<(object Sender, T Value)> m_entries = new();

        public int Count => m_entries.Count;

        public void Add(object sender, T value) => m_entries.Add((sender, value));

        /// <summary>The entry of that send, removed; the default when it has none.</summary>
        public T? Take(object sender)
        {
            int index = m_entries.FindIndex(e => ReferenceEquals(e.Sender, sender));
            if (index < 0)
            {
                return default;
            }
            var value = m_entries[index].Value;
            m_entries.RemoveAt(index);
            return value;
        }

        public void Clear() => m_entries.Clear();
    }

    /// <summary>
    /// A query with one pending slot: a send replaces the callback still waiting, the first answer calls the callback
    /// in the slot, and every answer, success or failure, empties it. A failure calls the slot's failure callback.
    /// </summary>
    protected sealed class PendingQuery<T>
        where T : class
    {
        private readonly string m_className;
        private readonly string m_name;
        private (Action<T?>? Success, Action? Fail) m_pending;

        public PendingQuery(string className, string name)
        {
            m_className = className;
            m_name = name;
        }

        public bool Waiting => m_pending.Success != null || m_pending.Fail != null;

        public void Send(Action<T?>? callback, Action? onFail = null)
            => TrySend(m_className, () =>
            {
                m_pending = (callback, onFail);
                SendNamed(m_className, m_name, null, true, false, null, static answer => answer.GetCCRData<T>(-1), OnSuccess, OnFail);
            });

        private void OnSuccess(T? answer, BaseCommand sender)
        {
            OnSuccessInternal(null, null, false);
            var (success, _) = m_pending;
            m_pending = default;
            success?.Invoke(answer);
        }

        private void OnFail(Varnex.Context.Error error, BaseCommand sender)
        {
            OnFailInternal(error, false, false, false);
            var (_, fail) = m_pending;
            m_pending = default;
            fail?.Invoke();
        }

        /// <summary>Tests only: a fresh process has nothing waiting.</summary>
        internal void Clear() => m_pending = default;
    }

    /// <summary>Reads an answer record, or logs why it cannot be read and gives none.</summary>
    protected static bool TryReadAnswer<T>(string className, ResponseData answer, out T? record)
    {
        try
        {
            record = answer.GetCCRData<T>(-1);
            return true;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException)
        {
            LogException(className, "OnSuccess", e);
            record = default;
            return false;
        }
    }
}
