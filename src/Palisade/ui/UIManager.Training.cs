namespace Palisade.Ui;

public sealed partial class UIManager
{
    // The item options, information and training windows bring their own templates when the scene sets
    // none. A new window manager means a new village scene: no window of an earlier one is open any more.
    partial void _AssignTrainingTemplates()
    {
        ItemOptionsWindow ??= ItemOptionsWindowScript.Template;
        InfoWindow ??= InfoWindowScript.Template;
        TrainTroopsWindow ??= TrainTroopsWindowScript.Template;
        ItemOptionsWindowScript.instance = null;
        InfoWindowScript.instance = null;
        TrainTroopsWindowScript.instance = null;
    }
}
