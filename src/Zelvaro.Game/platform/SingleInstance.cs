namespace Zelvaro.Game;

/// <summary>
/// Where a component publishes itself as the one instance others reach (<c>GameUI.manage</c>,
/// <c>MainMenu.Agent</c>, ...), kept on the running engine so a fresh boot starts with none. The
/// owning class keeps its slot private and gives its static property a private setter, so only the
/// owner publishes or withdraws itself.
/// </summary>
public sealed class SingleInstance<T> where T : class
{
    readonly PerEngine<Holder> slot = new(static _ => new Holder());

    /// <summary>The running engine's instance; null before one is created and after it is gone.</summary>
    public T? Current
    {
        get => slot.Current.value;
        set => slot.Current.value = value;
    }

    sealed class Holder
    {
        public T? value;
    }
}
