/*
 * Listens from Awake to OnDestroy instead of following enable and disable. An observable bound
 * before Awake is only remembered, and Awake then shows its value.
 */
using Engine;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Shows one observable from creation to destruction, also while its object is inactive.</summary>
public abstract class ColumnAwake<T> : SceneComponent
{
    [NonSerialized]
    private ObservableBinding<T>? m_Binding;
    [NonSerialized]
    protected bool m_AwakeReceived;

    private ObservableBinding<T> binding => m_Binding ??= new ObservableBinding<T>(OnValueChanged);

    public BaseEvent<T>? m_ValueEvent => m_Binding?.observable;

    public BaseEvent<T>? valueEvent
    {
        set => binding.Bind(value);
    }

    public T value => binding.value;

    protected override void Awake()
    {
        binding.Listen();
        // Set after Listen, so the OnValueChanged call made by Listen still sees false.
        m_AwakeReceived = true;
    }

    protected sealed override void OnDestroy() => binding.Stop();

    protected virtual void OnValueChanged(T value)
    {
    }
}
