using Palisade.Items;

namespace Palisade.Ui;

/// <summary>An item's overlays, read and set by their own type; the item holds them by their port.</summary>
public static class UiItemParts
{
    extension(BaseItemScript item)
    {
        public UIScript UI
        {
            get => (UIScript)item._ui;
            set => item._ui = value;
        }
    }
}
