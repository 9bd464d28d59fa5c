/*
 * Checks list values in scene files: script fields filled from a repeat block, and several
 * colliders on one object. Each test passes YAML text to GamePlayer.FromYaml, then reads the built
 * components or the ContentFileError. GrainKeeper offers one List and one array to fill, and the
 * shared Grains text is edited by replacement to make faulty variants.
 */
using System.Numerics;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public sealed class GrainKeeper : SceneScript
{
    public List<SceneObject> arr = [];
    public BoxCollider[] boxes = [];
}

/// <summary>Lists in scene files: several colliders on one object, and list fields filled from a repeat block.</summary>
public class SceneFileListTests
{
    private const string Grains = """
        scene: field
        objects:
          - repeat: { from: 0, to: 4 }
            positions: [[0, 0], [1, 0], [2, 0], [3, 0], [4, 0]]
            name: "grain ({i})"
            collider: { size: [0.2, 0.2] }
          - name: keeper
            scripts:
              - GrainKeeper:
                  arr: { repeat: { from: 0, to: 4 }, each: "grain ({i})" }
                  boxes: { repeat: { from: 3, to: 4 }, each: "grain ({i})" }
        """;

    [Fact]
    public void A_list_field_given_as_a_repeat_block_holds_one_entry_per_index_in_order()
    {
        var h = GamePlayer.FromYaml("field", Grains, typeof(GrainKeeper));
        var keeper = h.Object("keeper").GetComponent<GrainKeeper>()!;
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"grain ({i})"), keeper.arr.Select(o => o.Name));
        // Both ends of a repeat count, so 3 to 4 gives two entries, and each object name resolves
        // to that object's BoxCollider because of the field's element type.
        Assert.Equal(["grain (3)", "grain (4)"], keeper.boxes.Select(b => b.Owner.Name));
    }

    /// <summary>
    /// Grains makes objects 0 to 4, so in the first row index 5 is the first without an object and
    /// the message names arr[5].
    /// </summary>
    [Theory]
    [InlineData("{ repeat: { from: 0, to: 5 }, each: \"grain ({i})\" }", "GrainKeeper.arr[5]: no object \"grain (5)\" in the scene")]
    [InlineData("{ repeat: { from: 2, to: 1 }, each: \"grain ({i})\" }", "\"to\" must not be below \"from\"")]
    [InlineData("{ repeat: { from: 0, to: 1 } }", "needs \"each\"")]
    [InlineData("{ repeat: { from: 0, to: 1 }, each: \"grain ({i})\", step: 2 }", "unknown key \"step\"")]
    public void A_repeat_block_in_a_list_field_that_names_a_missing_object_or_is_malformed_stops_the_load(string value, string problem)
    {
        // The replaced text must match Grains character for character; otherwise nothing changes,
        // the load succeeds and Assert.Throws fails.
        var yaml = Grains.Replace("arr: { repeat: { from: 0, to: 4 }, each: \"grain ({i})\" }", $"arr: {value}");
        var e = Assert.Throws<ContentFileError>(() => GamePlayer.FromYaml("field", yaml, typeof(GrainKeeper)));
        Assert.Contains("object \"keeper\"", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void An_object_may_carry_a_list_of_colliders_each_with_its_own_box()
    {
        var h = GamePlayer.FromYaml("cut", """
            scene: cut
            objects:
              - name: scissor
                collider:
                  - { size: [1, 0.5], trigger: true }
                  - { center: [0.5, 0], size: [0.3, 0.3], enabled: false }
            """);
        var boxes = h.Object("scissor").GetComponents<BoxCollider>().ToArray();
        // A size of two numbers gets depth 1 and a centre gets depth 0; left-out keys give centre
        // zero, trigger false and enabled true.
        Assert.Equal([(new Vector3(1, 0.5f, 1), Vector3.Zero, true, true), (new Vector3(0.3f, 0.3f, 1), new Vector3(0.5f, 0, 0), false, false)],
            boxes.Select(b => (b.Size, b.Center, b.IsTrigger, b.Enabled)));
    }
}
