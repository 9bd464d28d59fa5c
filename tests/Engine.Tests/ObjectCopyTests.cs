/*
 * Builds a small garden scene from YAML, copies one object tree with Instantiate and compares copy
 * and original. The Seedling script holds references to itself, to a child, to a child's component
 * and to an object outside the tree, so the test can tell which ones must turn to the copy and
 * which must stay. A button wired to the original then shows that outside references to it are not
 * redirected.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public sealed class Seedling : SceneScript
{
    public SceneObject? self;
    public SceneObject? leaf;
    public SceneObject? sun;
    public List<SceneObject> parts = [];
    public SpriteRenderer? leafSprite;
    public int growth;

    /// <summary>
    /// Starts at -1 so that an Awake that never ran, or ran before the fields were filled, cannot
    /// pass for the expected 3.
    /// </summary>
    public int GrowthAtWake { get; private set; } = -1;

    protected override void Awake() => GrowthAtWake = growth;

    /// <summary>
    /// The button in the YAML calls this by name, so the two spellings must stay the same.
    /// </summary>
    public void water() => growth++;
}

public class ObjectCopyTests
{
    /// <summary>
    /// The script fields name objects of the scene; leafSprite also names the leaf but ends up
    /// holding its SpriteRenderer, because the field has that type. The sun stands outside the
    /// seedling's tree, and the inactive bud checks that the active flag is copied.
    /// </summary>
    private const string Yaml = """
        scene: garden
        objects:
          - name: sun
          - name: seedling
            tag: plants
            position: [1, 2]
            scale: [2, 2, 1]
            collider: { size: [0.5, 0.5], trigger: true }
            rigidbody: { gravity: false }
            scripts:
              - Seedling: { self: seedling, leaf: leaf, sun: sun, parts: [seedling, leaf, sun], leafSprite: leaf, growth: 3 }
            children:
              - name: leaf
                position: [0, 0.5]
                sprite: { color: "#00ff00", order: 4 }
              - name: bud
                active: false
          - name: Canvas
            canvas: { mode: screen }
            children:
              - name: waterButton
                image: { size: [100, 100] }
                button: { onClick: [{ target: seedling, call: water }] }
        """;

    [Fact]
    public void A_copy_has_the_parts_children_and_fields_of_the_original_with_references_inside_it_turned_to_its_own()
    {
        var h = GamePlayer.FromYaml("garden", Yaml, typeof(Seedling));
        var original = h.Object("seedling");
        int colliders = h.Scene.Physics.ColliderCount;
        var copy = h.Scene.Instantiate(original, new Vector3(5, -1, 0), Transform.FromEuler(new Vector3(0, 0, 90)));
        // Counted before any step: the copy's collider is registered as soon as Instantiate
        // returns.
        Assert.Equal(colliders + 1, h.Scene.Physics.ColliderCount);

        Assert.NotSame(original, copy);
        Assert.Equal(("seedling", "plants", null), (copy.Name, copy.Tag, copy.Parent));
        Assert.Equal(new Vector3(5, -1, 0), copy.Transform.Position);
        Assert.Equal(90, copy.Transform.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        Assert.Equal(["leaf", "bud"], copy.Children.Select(c => c.Name));
        Assert.False(copy.Children[1].ActiveSelf);
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0.5f, 0.5f, 1), true), (box.Size, box.IsTrigger));
        Assert.False(copy.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(4, copy.Children[0].GetComponent<SpriteRenderer>()!.SortingOrder);

        var mine = copy.GetComponent<Seedling>()!;
        var leaf = copy.Children[0];
        Assert.Equal(3, mine.GrowthAtWake);
        Assert.Same(copy, mine.self);
        Assert.Same(leaf, mine.leaf);
        Assert.Same(h.Object("sun"), mine.sun);
        // References inside a list are turned one by one: the seedling and the leaf become the
        // copy's own, while the sun stays shared.
        Assert.Equal([copy, leaf, h.Object("sun")], mine.parts);
        Assert.Same(leaf.GetComponent<SpriteRenderer>(), mine.leafSprite);

        var theirs = original.GetComponent<Seedling>()!;
        Assert.Same(original, theirs.self);
        // A shared list would let a change to one object's parts show up in the other.
        Assert.NotSame(theirs.parts, mine.parts);

        h.Step();
        // Both objects have the same name now, and the lookup must still give the original.
        Assert.Same(original, h.Runtime.Find("seedling"));
        h.PressButton("waterButton");
        // The click raises the original from 3 to 4 and leaves the copy at 3.
        Assert.Equal((4, 3), (theirs.growth, mine.growth));
    }
}
