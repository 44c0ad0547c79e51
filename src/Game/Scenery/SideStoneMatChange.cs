using System.Collections;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery;

/// <summary>
/// On a roadside object shared by the three environments: one frame after the object is created it takes the
/// material set of the environment the level started in. The level controller picks the environment while the
/// scene is being created, so the wait lets that happen first.
/// </summary>
public sealed class SideStoneMatChange : Component
{
    public Material[] forest = [];
    public Material[] desert = [];
    public Material[] snow = [];

    protected override void Awake() => StartSequence(ChangeMaterials());

    private IEnumerator ChangeMaterials()
    {
        yield return Wait.Seconds(0f);
        var set = GameConstant.area switch
        {
            0 => forest,
            1 => desert,
            2 => snow,
            _ => null,
        };
        if (set is null || GetComponent<MeshRenderer>() is not { } renderer) yield break;
        renderer.Materials = set;
    }
}
