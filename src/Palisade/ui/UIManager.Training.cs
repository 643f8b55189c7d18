namespace Palisade;

public sealed partial class UIManager
{
    // The item options, information and training windows bring their own templates when the scene sets none.
    partial void _AssignTrainingTemplates()
    {
        ItemOptionsWindow ??= ItemOptionsWindowScript.Template;
        InfoWindow ??= InfoWindowScript.Template;
        TrainTroopsWindow ??= TrainTroopsWindowScript.Template;
    }
}
