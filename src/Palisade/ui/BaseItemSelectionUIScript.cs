using System.Numerics;
using Palisade.Platform;

namespace Palisade;

/// <summary>The marker over the selected item: its name and level above it, at one size over items of every size.</summary>
public sealed class BaseItemSelectionUIScript : Behaviour
{
    public const string LevelText = "Level 1";

    // Set in the template.
    public Transform ItemInfoContainer = null!;
    public TextMesh NameLabel = null!;
    public TextMesh NameLabelShadow = null!;
    public TextMesh LevelLabel = null!;
    public TextMesh LevelLabelShadow = null!;

    protected override void Start()
    {
        var item = ItemOverlay.ItemOf(gameObject);
        if (item == null) return;
        ItemOverlay.KeepOwnSize(gameObject, ItemInfoContainer);
        var name = DisplayName(item.itemData?.name ?? "");
        NameLabel.text = name;
        NameLabelShadow.text = name;
        LevelLabel.text = LevelText;
        LevelLabelShadow.text = LevelText;
    }

    /// <summary>A catalogue name as the player reads it: "GoldMine" becomes "Gold Mine".</summary>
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

    public static readonly ObjectTemplate Template = new("BaseItemSelectionUI", BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = new GameObject("BaseItemSelectionUI");
        root.SetActive(false);
        var info = ItemOverlay.Billboard("ItemInfoContainer", root.transform, 1.05f);
        info.transform.localScale = new Vector3(1.3f);
        var (name, nameShadow) = ItemOverlay.ShadowedLabel("NameLabel", info.transform, "", 0.62f, new Color(1f, 0.93f, 0.55f), new Vector3(0f, 0.45f, 0f));
        var (level, levelShadow) = ItemOverlay.ShadowedLabel("LevelLabel", info.transform, "", 0.45f, Color.white, new Vector3(0f, -0.1f, 0f));
        var script = root.AddComponent<BaseItemSelectionUIScript>();
        script.ItemInfoContainer = info.transform;
        script.NameLabel = name;
        script.NameLabelShadow = nameShadow;
        script.LevelLabel = level;
        script.LevelLabelShadow = levelShadow;
        return root;
    }
}
