using Engine;
using Varnex.Commands;
using Varnex.Utils;

namespace Fennick.Backend;

public abstract partial class VarnexBase
{
    /// <summary>
    /// The sends of a typed command the manager owns (room list, get-friends): the one command answers every send in
    /// sending order, so each send's callback waits in line for its own answer. A send the library refuses takes its
    /// own callback back out, never an earlier one.
    /// </summary>
    protected sealed class TypedSocialQueue<T>
    {
        private readonly string m_ClassName;
        private readonly Func<bool> m_WaitResponse;
        private readonly LinkedList<(Action<T?>? Answered, Action? Failed)> m_Callbacks = new();

        public TypedSocialQueue(string className, Func<bool> waitResponse)
        {
            m_ClassName = className;
            m_WaitResponse = waitResponse;
        }

        public int Count => m_Callbacks.Count;

        public void Clear() => m_Callbacks.Clear();

        /// <summary>Registers the handlers once; <paramref name="read"/> runs on the backend thread.</summary>
        public void Register(BaseCommand command, Func<ResponseData, (TrackData? Track, T? Value)> read)
            => RegisterHandlers<(bool Read, TrackData? Track, T? Value)>(command, m_ClassName, answer => Read(answer, read), OnSuccess, OnFail);

        /// <summary>
        /// Queues the callback and sends; <paramref name="send"/> tells whether the library took the request.
        /// <paramref name="onFail"/> runs instead of the callback when the request fails, its answer cannot be read, or the library refuses it.
        /// </summary>
        public void Send(Action<T?>? callback, Func<bool> send, Action? onFail = null) => TrySend(m_ClassName, () =>
        {
            bool wait = m_WaitResponse();
            OnSendInternal(wait);
            var node = m_Callbacks.AddLast((callback, onFail));
            if (!send())
            {
                // Nothing will answer it.
                m_Callbacks.Remove(node);
                onFail?.Invoke();
                Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, $"{m_ClassName}::Send the library refused the request");
                if (wait && s_WaitingResponse != null)
                {
                    s_WaitingResponse.value = false;
                }
            }
        });

        private (bool, TrackData?, T?) Read(ResponseData answer, Func<ResponseData, (TrackData?, T?)> read)
        {
            try
            {
                var (track, value) = read(answer);
                return (true, track, value);
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                LogException(m_ClassName, "OnSuccess", e);
                return (false, null, default);
            }
        }

        private (Action<T?>? Answered, Action? Failed) Next()
        {
            var first = m_Callbacks.First;
            if (first == null)
            {
                return default;
            }
            m_Callbacks.RemoveFirst();
            return first.Value;
        }

        private void OnSuccess((bool Read, TrackData? Track, T? Value) received)
        {
            var callback = Next();
            bool wait = m_WaitResponse();
            if (!received.Read)
            {
                if (wait && s_WaitingResponse != null)
                {
                    s_WaitingResponse.value = false;
                }
                callback.Failed?.Invoke();
                return;
            }
            OnSuccessInternal(received.Track, null, wait);
            callback.Answered?.Invoke(received.Value);
        }

        private void OnFail(Varnex.Context.Error error)
        {
            var callback = Next();
            s_SocialFailSpy?.Invoke(m_ClassName, false, false);
            OnFailInternal(error, false, false, m_WaitResponse());
            callback.Failed?.Invoke();
        }
    }
}
