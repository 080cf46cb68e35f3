/*
 * Keeps one location card's badges in step with the shared lists of unlocked and offered
 * locations. UpdateState runs on enabling and whenever m_LocationsUpdated is raised; it compares
 * both lists with the badges held, returns those no longer due through Free and fetches missing
 * ones through Take. The two badge fields record what is borrowed from the pools, so repeated
 * updates do not borrow twice. Disabling stops the updates but keeps the badges.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Location;

/// <summary>
/// One location's card on the location screen: a locked badge while it is not open, and over it an unlock badge
/// while it is offered, both taken from pools and laid exactly over the card.
/// </summary>
public class LocationState : SceneComponent
{
    [SerializeField] private CustomConfigAsset m_LocationId;
    [SerializeField] private SOEvent m_LocationsUpdated;
    [SerializeField] private CustomConfigAssetContainer m_AllowedLocations;
    [SerializeField] private CustomConfigAssetContainer m_UnlockedLocations;
    [SerializeField] private SceneObjectPool? m_LockedObjects;
    [SerializeField] private SceneObjectPool? m_AvailableObjects;
    [SerializeField] private ResponseList m_OnUnlocked = new();
    [SerializeField] private ResponseList m_OnLocked = new();

    [NonSerialized] private SceneObject? m_LockedObject;
    [NonSerialized] private SceneObject? m_AvailableObject;
    [NonSerialized] private Action? m_OnUpdated;

    public SceneObject? lockedBadge => m_LockedObject;

    public SceneObject? availableBadge => m_AvailableObject;

    protected override void OnEnable()
    {
        m_LocationsUpdated?.Register(m_OnUpdated ??= UpdateState);
        UpdateState();
    }

    protected override void OnDisable()
    {
        if (m_OnUpdated != null)
            m_LocationsUpdated?.Unregister(m_OnUpdated);
    }

    public void UpdateState()
    {
        if (m_LocationId == null)
            return;
        // A missing list counts as not containing the location, so without lists the card appears
        // locked and not offered.
        bool unlocked = m_UnlockedLocations != null && m_UnlockedLocations.Exists(m_LocationId);
        bool offered = m_AllowedLocations != null && m_AllowedLocations.Exists(m_LocationId);
        if (unlocked)
        {
            Free(m_AvailableObjects, ref m_AvailableObject);
            Free(m_LockedObjects, ref m_LockedObject);
            if (m_LocationId is LocationType { m_UnlockState: { } state })
            {
                // Written only while still false, so later refreshes do not write the unlock state
                // again.
                if (!state.value)
                    state.value = true;
            }
            else
            {
                Log.Error($"LocationState::UpdateState {m_LocationId.name} is no location with an unlock state", this);
            }
            // Invoked at every refresh and not just at the change, as is m_OnLocked, so the
            // responses must bear repetition.
            m_OnUnlocked?.Invoke();
        }
        else
        {
            m_OnLocked?.Invoke();
        }
        if (!offered)
            Free(m_AvailableObjects, ref m_AvailableObject);
        if (!unlocked && m_LockedObject == null)
            m_LockedObject = Take(m_LockedObjects);
        if (offered && m_AvailableObject == null)
            m_AvailableObject = Take(m_AvailableObjects);
    }

    private static void Free(SceneObjectPool? pool, ref SceneObject? badge)
    {
        if (badge == null)
            return;
        pool?.FreeObject(badge);
        // Forgetting the badge keeps it from being freed twice and lets UpdateState take a new one
        // later.
        badge = null;
    }

    private SceneObject? Take(SceneObjectPool? pool)
    {
        if (pool == null)
            return null;
        var badge = pool.GetObject();
        var to = badge.transform;
        // Copied once, at the time of taking; a badge already held does not follow a card that
        // moves or is resized.
        to.position = transform.position;
        to.rotation = transform.rotation;
        to.localScale = transform.localScale;
        if (to is RectTransform rect && transform is RectTransform own)
        {
            // The size is set through the current anchors, so the badge gets the card's width and
            // height whatever its own anchors are.
            var size = own.rect.size;
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        }
        // Set at every take, because a pooled badge may still carry the location of another card.
        if (badge.GetComponentInChildren<LocationUnlockAction>(true) is { } action)
            action.id = m_LocationId;
        return badge;
    }
}
