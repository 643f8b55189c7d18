using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>The base of every window: closing destroys the window's object.</summary>
public class WindowScript : Behaviour
{
    /// <summary>Whether Escape may close it; the overlays and the transition stay.</summary>
    public virtual bool closesOnEscape => true;

    public virtual void Close()
    {
        if (gameObject.Exists()) GameObject.Destroy(gameObject);
    }
}

/// <summary>
/// A window the game reaches through <see cref="instance"/>: the one shown last, set by the window
/// when it wakes, and cleared when that window goes.
/// </summary>
public abstract class SingleWindowScript<T> : WindowScript where T : SingleWindowScript<T>
{
    /// <summary>The window shown last; none once it is gone.</summary>
    public static T? instance;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
