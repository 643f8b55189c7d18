using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Ui;

/// <summary>
/// The question Delete asks before a building goes: "Remove" (or Enter) takes it out of the village as
/// the options' Remove button does; "Cancel", Escape or the close button keep it.
/// </summary>
public sealed class RemoveConfirmWindowScript : SingleWindowScript<RemoveConfirmWindowScript>
{
    // Set in the template.
    public Text Question = null!;

    /// <summary>The item the question is about; fixed when asked, whatever is selected later.</summary>
    public BaseItemScript? item { get; private set; }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.Enter)) OnClickRemoveButton();
    }

    public void Ask(BaseItemScript about)
    {
        item = about;
        Question.text = $"Remove this {DisplayName(about.itemData?.name ?? "")}?";
    }

    /// <summary>A catalogue name as the question reads it: "GoldMine" becomes "Gold Mine".</summary>
    public static string DisplayName(string catalogueName)
    {
        var text = new System.Text.StringBuilder(catalogueName.Length + 4);
        for (int i = 0; i < catalogueName.Length; i++)
        {
            char c = catalogueName[i];
            if (i > 0 && char.IsUpper(c) && char.IsLower(catalogueName[i - 1])) text.Append(' ');
            text.Append(c);
        }
        return text.ToString();
    }

    public void OnClickRemoveButton()
    {
        var about = item;
        item = null;
        Close();
        if (!about.IsInVillage()) return;
        var scene = SceneManager.instance;
        if (!scene.Exists() || scene.gameMode != Common.GameMode.NORMAL) return;
        if (scene.selectedItem == about) UIManager.instance.HideItemOptions();
        scene.DemolishItem(about);
    }

    public static readonly ObjectTemplate Template = new("RemoveConfirmWindow", _Build);

    private static GameObject _Build()
    {
        var window = UiFactory.Window<RemoveConfirmWindowScript>("RemoveConfirmWindow", "Remove", new Vector2(560f, 320f), out var frame);
        var body = frame.Body.transform;
        window.Question = UiFactory.Message("Question", body, 32f, 20f, new Vector2(500f, 90f));

        var remove = UiFactory.LabelledButton("RemoveButton", body, "Remove", null, UiArt.ButtonRed, new Vector2(200f, 68f));
        remove.rectTransform.Place(Anchor.BottomCenter, new Vector2(-115f, 0f), new Vector2(200f, 68f), new Vector2(0.5f, 0f));
        remove.onClick.AddListener(window.OnClickRemoveButton);
        var cancel = UiFactory.LabelledButton("CancelButton", body, "Cancel", null, UiArt.ButtonGreen, new Vector2(200f, 68f));
        cancel.rectTransform.Place(Anchor.BottomCenter, new Vector2(115f, 0f), new Vector2(200f, 68f), new Vector2(0.5f, 0f));
        cancel.onClick.AddListener(window.Close);
        return frame.Root;
    }
}
