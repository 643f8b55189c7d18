using System.Collections;
using Palisade.Platform;

namespace Palisade.Ui;

/// <summary>
/// A screen panel showing a resource as a whole number and, when it has a maximum, as a fill bar.
/// A new total is counted towards one unit per frame.
/// </summary>
public sealed class ProgressPanelScript : Behaviour
{
    // Set in the template.
    /// <summary>The bar; none for a panel that only shows its number.</summary>
    public UiRect? Filler;
    public Text ValueLabel = null!;

    public bool hasMaxValue;

    private float _maxValue;
    private float _value;
    private float _fillerInitialSize;
    private Routine? _counting;

    public float maxValue
    {
        get => _maxValue;
        set { _maxValue = value; UpdateComponents(); }
    }

    public float value
    {
        get => _value;
        set { _value = value; UpdateComponents(); }
    }

    /// <summary>The bar's width at 100 %, in reference pixels.</summary>
    public float fillerFullWidth => _fillerInitialSize;

    protected override void Awake()
    {
        // The bar is placed by fixed anchors in the template, so its size is its width.
        if (Filler != null) _fillerInitialSize = Filler.sizeDelta.X;
    }

    public void UpdateComponents()
    {
        if (ValueLabel != null) ValueLabel.text = ((int)_value).ToString();
        if (hasMaxValue) SetProgress(_maxValue > 0f ? _value / _maxValue * 100f : 0f);
    }

    /// <summary>Fills the bar to a percentage (0..100); outside that range the bar stays within its frame.</summary>
    public void SetProgress(float progress)
    {
        if (Filler == null) return;
        if (float.IsNaN(progress)) progress = 0f;
        progress = Math.Clamp(progress, 0f, 100f);
        Filler.sizeDelta = Filler.sizeDelta with { X = _fillerInitialSize / 100f * progress };
    }

    /// <summary>
    /// Counts the shown value to a new total, one unit per frame, then sets it exactly. A new count
    /// replaces one still running, so the panel always ends on the latest total.
    /// </summary>
    public void TweenValueChange(float changedValue)
    {
        _counting?.Stop();
        _counting = StartCoroutine(_CountTo(changedValue));
    }

    private IEnumerator _CountTo(float target)
    {
        // Nothing to count towards (a broken total): shown as it is, and the count ends.
        if (!float.IsFinite(target) || !float.IsFinite(_value))
        {
            value = float.IsFinite(target) ? target : 0f;
            yield break;
        }
        int i = (int)_value;
        int whole = (int)target;
        if (target > i)
        {
            while (i < whole)
            {
                yield return null;
                _value += 1f;
                UpdateComponents();
                i++;
            }
        }
        else
        {
            while (i > whole)
            {
                yield return null;
                _value -= 1f;
                UpdateComponents();
                i--;
            }
        }
        _value = target;
        UpdateComponents();
    }
}
