namespace Palisade.Platform;

/// <summary>A list of callbacks without arguments, as buttons hold them.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; one that fails is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                if (GameWorld.HasCurrent) GameWorld.Current.Log.Error($"A button callback failed: {e}");
                else throw;
            }
        }
    }
}

/// <summary>
/// A control the player presses. It is clicked when the pointer goes down and comes up over it
/// (a drag of a scroll view in between cancels the click). The press lands on it through the
/// pictures in its subtree, or through its own rectangle when it has none. While held it draws
/// darker; when not interactable it draws dimmed and swallows presses without clicking.
/// </summary>
public sealed class Button : Behaviour
{
    public readonly UiEvent onClick = new();
    public bool interactable = true;
    /// <summary>Multiplied into the subtree's colours while the button is held down.</summary>
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Multiplied into the subtree's colours while the button is not interactable.</summary>
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.6f);

    public UiRect rectTransform => UiRect.Of(gameObject);

    internal override bool ShapesLayout => true;

    /// <summary>Held down by the pointer right now.</summary>
    public bool isPressed => gameObject.World.Ui.PressedButton == this;

    protected override void Awake() => UiRect.Of(gameObject);

    /// <summary>Whether a press would click it now: active, enabled, interactable, and not inside a non-interactable group.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        var rect = GetComponent<UiRect>();
        return rect == null || rect.Interactable;
    }
}
