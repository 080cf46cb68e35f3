using Engine;

namespace Game.Tests.Events.Logic;

/// <summary>Builds components the way the content loader does: fields set on an inactive object, then activated.</summary>
internal static class LogicRig
{
    public static T Make<T>(params (string field, object? value)[] fields) where T : SceneComponent => MakeOn<T>(new SceneObject(typeof(T).Name), fields);

    public static T MakeOn<T>(SceneObject owner, params (string field, object? value)[] fields) where T : SceneComponent
    {
        owner.SetActive(false);
        var component = owner.AddComponent<T>();
        foreach (var (field, value) in fields)
            component.Set(field, value);
        owner.SetActive(true);
        return component;
    }

    public static TEvent Channel<TEvent, TValue>(TValue value) where TEvent : SOEvents.BaseEvent<TValue>
    {
        var channel = ConfigAsset.Create<TEvent>();
        channel.value = value;
        return channel;
    }

}

/// <summary>Counts the raises of a channel.</summary>
internal sealed class Raises
{
    public Raises(SOEvents.SOEvent channel) => channel.Register(() => count++);

    public int count { get; private set; }
}
