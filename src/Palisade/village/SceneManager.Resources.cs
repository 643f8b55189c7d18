using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Village;

/// <summary>The stock of gold, elixir and diamonds: collecting within the capacities, paying, and telling the open windows.</summary>
public sealed partial class SceneManager
{
    public const string Gold = "gold";
    public const string Elixir = "elixir";
    public const string Diamond = "diamond";

    /// <summary>
    /// Adds to the stock of a kind: gold and elixir stay within 0 .. their capacity (the excess is lost),
    /// diamonds have no capacity. Another kind changes nothing. The windows are told in every case.
    /// </summary>
    public void CollectResource(string resourceType, int amount)
    {
        switch (resourceType)
        {
            case Gold:
                numberOfGoldInStorage = (int)Math.Clamp((long)numberOfGoldInStorage + amount, 0L, Math.Max(0, goldStorageCapacity));
                break;
            case Elixir:
                numberOfElixirInStorage = (int)Math.Clamp((long)numberOfElixirInStorage + amount, 0L, Math.Max(0, elixirStorageCapacity));
                break;
            case Diamond:
                // Unbounded, but never wrapping round into a negative stock.
                numberOfDiamondsInStorage = (int)Math.Clamp((long)numberOfDiamondsInStorage + amount, 0L, int.MaxValue);
                break;
        }
        RefreshResourceUIs(resourceType);
    }

    /// <summary>
    /// Takes <paramref name="count"/> from the stock of a kind when it suffices (a stock equal to the count
    /// is enough); false, with the stock unchanged and nothing told, when it does not, for another kind,
    /// or for a negative count (which would otherwise add past the capacity).
    /// </summary>
    public bool ConsumeResource(string resourceType, int count)
    {
        if (count < 0)
        {
            Log.Error($"A payment of {count} {resourceType} was refused: a payment is never negative.");
            return false;
        }
        switch (resourceType)
        {
            case Gold:
                if (numberOfGoldInStorage < count) return false;
                numberOfGoldInStorage -= count;
                break;
            case Elixir:
                if (numberOfElixirInStorage < count) return false;
                numberOfElixirInStorage -= count;
                break;
            case Diamond:
                if (numberOfDiamondsInStorage < count) return false;
                numberOfDiamondsInStorage -= count;
                break;
            default:
                return false;
        }
        RefreshResourceUIs(resourceType);
        return true;
    }

    /// <summary>The stock of a kind, or 0 for a text that names none.</summary>
    public int GetStock(string resourceType) => resourceType switch
    {
        Gold => numberOfGoldInStorage,
        Elixir => numberOfElixirInStorage,
        Diamond => numberOfDiamondsInStorage,
        _ => 0,
    };

    /// <summary>Passes the new stock of a kind to the overlay's counter, then lets the training window redraw its panels.</summary>
    public void RefreshResourceUIs(string resourceType)
    {
        var overlay = GameOverlayWindowScript.instance;
        if (overlay.Exists() && resourceType is Gold or Elixir or Diamond)
            overlay!.CollectResource(resourceType, GetStock(resourceType));
        var training = TrainTroopsWindowScript.instance;
        if (training.Exists()) training!.UpdateResourcePanel();
    }
}
