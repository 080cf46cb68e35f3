using Engine;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Shared body of the columns that bind their own observable while enabled under a name of their own.</summary>
public abstract class OwnBindingColumn<T> : SceneComponent
{
    [NonSerialized]
    private ObservableBinding<T>? m_Binding;

    protected ObservableBinding<T> binding => m_Binding ??= new ObservableBinding<T>(Apply);

    public T value => binding.value;

    protected override void OnEnable() => binding.Listen();

    protected override void OnDisable() => binding.Stop();

    protected abstract void Apply(T value);
}
