using System.Numerics;
using FB = Fennick.FlatBuffers;

namespace Fennick.MatchViewPlaceholders;

/// <summary>Silent stand-in for the match view's <see cref="ISpecialObjects"/> until [I-20] (seasonal special objects) replaces it and deletes this class.</summary>
internal sealed class SpecialObjectsPlaceholder : ISpecialObjects
{
    public void OnSpawn(int id, Vector3 position, Vector3 rotation, FB.SpecialObjectType type)
    {
    }

    public bool OnHealth(int id, int health, FB.ActionType cause, bool isDelayed) => false;

    public void ResetObjects()
    {
    }
}
