/*
 * Closes the generic container and event bases over concrete configuration types. Each event class
 * pairs its value type with a delegate type of its own and overrides Call to invoke that delegate.
 */
namespace Fennick.Configs.Containers
{
    public class CostDisplaySettingsContainer : GenericContainer<CostDisplaySettings> { }
}

namespace Fennick.Configs.DataTypes.Events
{
    public class CharacterPostureEvent : ValueEvent<CharacterPosture, CharacterPostureEvent.ValueChangedDelegate>
    {
        /// <summary>
        /// The nested delegate is also a type argument of the base, so subscribers of this event
        /// are typed to its value.
        /// </summary>
        public delegate void ValueChangedDelegate(CharacterPosture value);

        /// <summary>
        /// The base knows the delegate only as a type parameter, so the call with a typed argument
        /// is made here.
        /// </summary>
        protected override void Call(ValueChangedDelegate callback, CharacterPosture value) => callback(value);
    }

    public class ZoneEvent : ValueEvent<Zone, ZoneEvent.ValueChangedDelegate>
    {
        public delegate void ValueChangedDelegate(Zone value);

        protected override void Call(ValueChangedDelegate callback, Zone value) => callback(value);
    }

    public class SpawnEvent : ValueEvent<Spawn, SpawnEvent.ValueChangedDelegate>
    {
        public delegate void ValueChangedDelegate(Spawn value);

        protected override void Call(ValueChangedDelegate callback, Spawn value) => callback(value);
    }

    public class RotationLimitsEvent : ValueEvent<RotationLimits, RotationLimitsEvent.ValueChangedDelegate>
    {
        public delegate void ValueChangedDelegate(RotationLimits value);

        protected override void Call(ValueChangedDelegate callback, RotationLimits value) => callback(value);
    }
}
