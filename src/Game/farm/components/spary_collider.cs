/*
 * Particle hits and a per-frame watch meet through the bugs' tags: a hit drops a bug and clears
 * its tag, and the watch reads those tags. The watch waits for bug_bool, which the watering sets
 * on the shared GameManager, and closes itself by setting spray_collider. It then makes the corns
 * draggable triggers for the basket's harvest.
 */
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>On the spray: a bug it hits falls out of the scene; once all sixteen are down the basket and the corns come.</summary>
public sealed class spary_collider : SceneScript
{
    private static readonly string[] Bugs = [.. Enumerable.Range(1, 16).Select(k => $"bug_{k}")];

    private static readonly string[] Corns = ["corn_1", "corn_2", "corn_3", "corn_4", "corn_5", "corn_6"];

    protected override void OnParticleHit(SceneObject other)
    {
        if (other.Tag != "bugs") return;
        Destroy(other.Require<BoxCollider>("bug hit"));
        Config.AudioSource_fun("click_2 (1)", true);
        other.Require<Rigidbody>("bug hit").UseGravity = true;
        // With the tag cleared, later hits on this bug return early, so its destroyed collider is
        // not required again.
        other.Tag = "Untagged";
        Log("bugs");
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (!gm.bug_bool || gm.spray_collider) return;
        foreach (var bug in Bugs)
            if (Require(bug, "bug watch").Tag != "Untagged") return;
        gm.spray_collider = true;
        Config.AudioSource_fun("praise", true);
        Require("germ_killer", "bugs gone").SetActive(false);
        Tween.MoveTo(Require("basket", "bugs gone"), "x", 2.68f, "islocal", true, "easetype", "easeInOutBounce");
        foreach (var name in Corns)
        {
            var corn = Require(name, "bugs gone");
            if (corn.GetComponent<Drag>() == null) corn.AddComponent<Drag>();
            corn.Require<BoxCollider>("bugs gone").IsTrigger = true;
            Config.Animator_fun(name, true);
        }
    }
}
