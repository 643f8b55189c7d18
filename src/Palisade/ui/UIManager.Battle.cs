using Palisade.Platform;

namespace Palisade.Ui;

// The battle's windows: the attack overlay and the result.
public sealed partial class UIManager
{
    partial void _AssignBattleTemplates()
    {
        AttackOverlayWindow ??= AttackOverlayWindowScript.Template;
        ResultWindow ??= ResultWindowScript.Template;
    }

    /// <summary>The battle's result, filled with the outcome and the troops deployed.</summary>
    public void ShowResultWindow(bool victory, int swordManExpended, int archerExpended)
    {
        var window = ShowWindow(ResultWindow);
        if (window is ResultWindowScript result) result.SetData(victory, swordManExpended, archerExpended);
        else if (window != null) Log.Error($"The result window's template '{ResultWindow}' has no result window; the result is not shown.");
    }
}
