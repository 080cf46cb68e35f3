using Engine;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Shows one observable of a row while enabled; rebinding moves the handler from the old row to the new one.</summary>
public abstract class Collumn<T> : SceneComponent
{
    [NonSerialized]
    private ObservableBinding<T>? m_Binding;

    private ObservableBinding<T> binding => m_Binding ??= new ObservableBinding<T>(OnValueChanged);

    public BaseEvent<T>? m_ValueEvent => m_Binding?.observable;

    public BaseEvent<T>? valueEvent
    {
        set => binding.Bind(value);
    }

    public T value => binding.value;

    protected override void Awake() => OnCreate();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected virtual void OnCreate()
    {
    }

    protected virtual void Subscribe() => binding.Listen();

    protected virtual void Unsubscribe() => binding.Stop();

    protected virtual void OnValueChanged(T value)
    {
    }
}
