/*
 * Closes the generic observable over concrete value types, giving each a serializable, non-generic
 * class. The bodies are empty: storage, listeners and the notification on every write come from
 * BaseEvent.
 */
using System.Numerics;

namespace Fennick.Events;

[Serializable]
public class BoolEvent : BaseEvent<bool>
{
}

[Serializable]
public class IntEvent : BaseEvent<int>
{
}

[Serializable]
public class LongEvent : BaseEvent<long>
{
}

[Serializable]
public class FloatEvent : BaseEvent<float>
{
}

[Serializable]
public class StringEvent : BaseEvent<string>
{
}

[Serializable]
public class Vector2Event : BaseEvent<Vector2>
{
}

[Serializable]
public class Vector3Event : BaseEvent<Vector3>
{
}

[Serializable]
public class RewardEvent : BaseEvent<Fennick.VarnexData.Reward>
{
}

[Serializable]
public class SpriteEvent : BaseEvent<Engine.Sprite>
{
}
