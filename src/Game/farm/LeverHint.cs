using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>
/// The hint over a lever, whose two positions are two things in one place: of its hands, it shows the one for the
/// position that stands now (a hand pulling the raised lever down, or pushing the lowered one up) and hides the other.
/// </summary>
public sealed class LeverHint : SceneScript, ISceneHint
{
    /// <summary>The lever's positions; <see cref="hands"/> holds the hand for each, in the same order.</summary>
    public List<SceneObject> positions = [];

    public List<SceneObject> hands = [];

    private SceneObject? shown;

    public SceneObject? Pointing => Enabled && Owner.ActiveInHierarchy ? shown : null;

    protected override void Start()
    {
        if (positions.Count == 0 || positions.Count != hands.Count)
            throw new ContentError(Owner.Name, "lever hint", $"{positions.Count} positions for {hands.Count} hands");
    }

    protected override void LateUpdate()
    {
        shown = positions.FirstOrDefault(p => p.ActiveInHierarchy);
        for (int k = 0; k < hands.Count; k++)
            if (hands[k].ActiveSelf != (positions[k] == shown)) hands[k].SetActive(positions[k] == shown);
    }
}
