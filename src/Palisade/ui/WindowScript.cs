using Palisade.Platform;

namespace Palisade;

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
