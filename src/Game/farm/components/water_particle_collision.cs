/*
 * Water hits raise a plant's scale and bar together, and the per-frame watch turns a bar above
 * 0.95 into that plant's flag on the shared GameManager. Bars are looked at only while enter_loop
 * is set. When all six flags are true, the watering props are hidden, germ_killer and the bugs
 * come in, and bug_bool opens spary_collider's own watch.
 */
using Velmo.Engine;
using velmo_namespace;

namespace Velmo.Game.Farm;

/// <summary>
/// On the bucket's water: each plant collider hit grows its plant and fills its bar; every frame one plant whose bar
/// is nearly full is completed, and once all six are, the watering ends and the bug spray comes in.
/// </summary>
public sealed class water_particle_collision : SceneScript
{
    /// <summary>
    /// Done and SetDone let one loop read and set the separate flags p1 to p6, so both must name
    /// the same flag within a row.
    /// </summary>
    private sealed record Plant(string Collider, string Sprite, string Bar, Func<GameManager, bool> Done, Action<GameManager> SetDone, string Sparkle);

    private static readonly Plant[] Plants =
    [
        new("plant_collider", "plant_1", "Image_p1", g => g.p1, g => g.p1 = true, "Spiral_02.1.2 Fairydust_1"),
        new("plant_collider_2", "plant_2", "Image_p2", g => g.p2, g => g.p2 = true, "Spiral_02.1.2 Fairydust_2"),
        new("plant_collider_3", "plant_3", "Image_p3", g => g.p3, g => g.p3 = true, "Spiral_02.1.2 Fairydust_3"),
        new("plant_collider_4", "plant_4", "Image_p4", g => g.p4, g => g.p4 = true, "Spiral_02.1.2 Fairydust_4"),
        new("plant_collider_5", "plant_5", "Image_p5", g => g.p5, g => g.p5 = true, "Spiral_02.1.2 Fairydust_5"),
        new("plant_collider_6", "plant_6", "Image_p6", g => g.p6, g => g.p6 = true, "Spiral_02.1.2 Fairydust_6"),
    ];

    private static readonly string[] Frames = ["outer_p1", "outer_p2", "outer_p3", "outer_p4", "outer_p5", "outer_p6"];

    protected override void OnParticleHit(SceneObject other)
    {
        if (Array.Find(Plants, p => p.Collider == other.Name) is not { } plant) return;
        var sprite = Require(plant.Sprite, "watering").Transform;
        sprite.LocalScale += new System.Numerics.Vector3(0.003f);
        // From an empty bar, about 317 hits carry the fill past the watch's 0.95 (317 x 0.003 =
        // 0.951).
        Bar(plant, "watering").FillAmount += 0.003f;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm.enter_loop)
        {
            foreach (var plant in Plants)
            {
                if (plant.Done(gm) || Bar(plant, "plant watch").FillAmount <= 0.95f) continue;
                if (plant == Plants[0]) Log("hello");
                plant.SetDone(gm);
                Config.BoxCollider_fun(plant.Collider, false);
                Config.Particle_fun(plant.Sparkle, true);
                Config.AudioSource_fun("click_5 (1)", true);
                // Stops at one completion per frame: if two bars pass 0.95 together, the second is
                // caught on the next frame, when the first is skipped as done.
                break;
            }
        }
        if (!(gm.p1 && gm.p2 && gm.p3 && gm.p4 && gm.p5 && gm.p6)) return;
        gm.enter_loop = false;
        Config.AudioSource_fun("praise", true);
        Require("water_bucket", "watering done").SetActive(false);
        foreach (var frame in Frames) Require(frame, "watering done").SetActive(false);
        Config.AudioSource_fun("sizzling_sound", false);
        Tween.MoveTo(Require("germ_killer", "watering done"), "x", -5.37f, "islocal", true, "easetype", "easeInOutBounce");
        var field = Require("scene_1", "watering done").Require<scene_1>("watering done");
        field.bugs.Required(field, nameof(field.bugs), "watering done").SetActive(true);
        // Set once the bugs are active; from here spary_collider checks whether all sixteen tags
        // have been cleared.
        gm.bug_bool = true;
    }

    private UIImage Bar(Plant plant, string operation) => Require(plant.Bar, operation).Require<UIImage>(operation);
}
