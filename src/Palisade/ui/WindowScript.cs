using Palisade.Platform;

namespace Palisade;

/// <summary>The base of every window: closing destroys the window's object.</summary>
public class WindowScript : Behaviour
{
    public virtual void Close()
    {
        if (gameObject.Exists()) GameObject.Destroy(gameObject);
    }
}
