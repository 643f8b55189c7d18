using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Tests.Items;
using Palisade.Tests.Village;
using Palisade.Ui;

namespace Palisade.Tests.Ui;

/// <summary>The information window: a row per catalogue value that applies to the kind.</summary>
public class InfoWindowTests
{
    private static InfoWindowScript OpenInfoFor(VillageHost village, BaseItemScript item)
    {
        if (item.itemData.configuration.isCharacter)
        {
            // Characters cannot be tapped; the window describes whatever is selected.
            village.Scene.selectedItem = item;
            UIManager.instance.ShowInfoWindow();
        }
        else
        {
            TrainingVillage.Tap(village, item);
            village.Host.RunSeconds(0.5f);
            village.Host.Click("InfoButton");
        }
        village.Host.Step(1);
        return UIManager.instance.windowInstances.OfType<InfoWindowScript>().Single(w => w.Exists());
    }

    private static List<(string property, string value)> Rows(InfoWindowScript window) =>
        window.InfoPanel.transform.Children
            .Select(child => child.gameObject.GetComponent<InfoItemCtrl>()!)
            .Select(row => (row.Property.text, row.Value.text))
            .ToList();

    // Made-up kinds with numbers chosen to show the format: whole reals without a point, others short.
    private static ItemsCollection.ItemData KindFor(string role)
    {
        switch (role)
        {
            case "character":
                {
                    var kind = VillageHost.AddKind(9971, "Scout", 1, isCharacter: true, speed: 1.6f, healthPoints: 150f, hitPoints: 24f, buildTime: 8f);
                    kind.configuration.attackRange = 4.5f;
                    return kind;
                }
            case "producer":
                {
                    var kind = VillageHost.AddKind(9972, "Mill", 3, healthPoints: 1050f, buildTime: 20.5f);
                    kind.configuration.productionRate = 600f;
                    kind.configuration.product = "elixir";
                    return kind;
                }
            default:
                {
                    var kind = VillageHost.AddKind(9973, "Bell Tower", 2, healthPoints: 1250.5f, hitPoints: 0.25f, buildTime: 30f);
                    kind.configuration.defenceRange = 6.75f;
                    return kind;
                }
        }
    }

    public static TheoryData<string, string[]> RowsByRole => new()
    {
        // No grid size for a character.
        { "character", ["Build Time|8s", "Speed|1.6", "Attack Range|4.5", "Health Points|150", "Hit Points|24"] },
        // Rate and product for a producer, and no hits.
        { "producer", ["Grid Size|3x3", "Build Time|20.5s", "Health Points|1050", "Production Rate|600", "Product|elixir"] },
        // Range and hits for a defence, and no production.
        { "defence", ["Grid Size|2x2", "Build Time|30s", "Defence Range|6.75", "Health Points|1250.5", "Hit Points|0.25"] },
    };

    [Theory]
    [MemberData(nameof(RowsByRole))]
    public void TheRowsFollowTheKindWithRealsInGeneralFormat(string role, string[] expectedRows)
    {
        using var village = TrainingVillage.Empty();
        var kind = KindFor(role);
        var item = village.Add(kind.id, 22, 22);
        item.healthPoints = 3f; // the window shows the kind's numbers, not this item's health

        var window = OpenInfoFor(village, item);

        Assert.Equal(expectedRows, Rows(window).Select(r => r.property + "|" + r.value));
        Assert.Equal(kind.name, window.Title.text);
    }

    [Fact]
    public void ABarracksWindowShowsItsNamePictureAndThreeRows()
    {
        using var village = TrainingVillage.Empty();
        var barrack = village.Add(TrainingVillage.Barrack, 22, 22);
        var data = barrack.itemData;

        var window = OpenInfoFor(village, barrack);

        Assert.Equal(data.name, window.Title.text);
        Assert.NotNull(data.thumb);
        Assert.Same(data.thumb, window.ThumbImage.texture);
        Assert.Equal(["Grid Size", "Build Time", "Health Points"], Rows(window).Select(r => r.property));
    }

    [Theory]
    [InlineData(30f, "30")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0f, "0")]
    [InlineData(1250.5f, "1250.5")]
    [InlineData(0.00001f, "1E-05")]
    public void RealsAreWrittenShortWithoutTrailingZeros(float value, string text) =>
        Assert.Equal(text, InfoWindowScript.FormatReal(value));

    [Fact]
    public void TheWindowKeepsDescribingTheItemItOpenedFor()
    {
        using var village = TrainingVillage.Empty();
        var barrack = village.Add(TrainingVillage.Barrack, 22, 22);
        var window = OpenInfoFor(village, barrack);

        village.Scene.selectedItem = village.Add(TrainingVillage.GoldMine, 16, 26);
        village.Host.RunSeconds(0.5f);

        Assert.Equal(barrack.itemData.name, window.Title.text);
        Assert.Equal(3, Rows(window).Count);

        village.Host.Click("CloseButton");
        Assert.False(window.Exists());
    }
}
