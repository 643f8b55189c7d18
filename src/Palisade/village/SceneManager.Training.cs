using System.Numerics;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Village;

public sealed partial class SceneManager
{
    /// <summary>
    /// The army camp nearest to a world point (straight-line distance to the camp's corner), the first of
    /// equally near camps in registry order; a lone camp whatever its distance; none without a camp.
    /// </summary>
    public BaseItemScript? GetNearestArmyCamp(Vector3 from)
    {
        var camps = GetArmyCamps();
        if (camps.Length == 0) return null;
        if (camps.Length == 1) return camps[0];

        BaseItemScript? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var camp in camps)
        {
            float distance = Vector3.Distance(camp.GetPosition(), from);
            if (distance < bestDistance)
            {
                best = camp;
                bestDistance = distance;
            }
        }
        return best;
    }

    // Whichever barrack the training window shows, any barrack's finished troop redraws it.
    void IVillage.TroopTrained(BaseItemScript barrack)
    {
        var window = TrainTroopsWindowScript.instance;
        if (window.Exists()) window!.RenderTrainingQueue();
    }
}
