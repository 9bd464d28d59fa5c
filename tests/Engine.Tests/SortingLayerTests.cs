/*
 * Checks that mesh renderers share one drawing order with sprites, by layer first and order
 * second. The scene's Burner script moves a mesh to a named layer when it starts, and the tests
 * read the renderer before and after a step, then the order of the collected view. Layer names are
 * valid only if the project text lists them.
 */
using System.Numerics;
using Velmo.Engine.Loading;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public sealed class Burner : SceneScript
{
    public MeshRenderer? rend;

    protected override void Start()
    {
        // Runs on the first step, so until then the mesh keeps the values from its scene file.
        rend!.SortingLayerName = "layer_5";
        rend.SortingOrder = 29;
    }
}

/// <summary>A mesh renderer sorts among the sprites by its layer and order, and scripts name layers as the project does.</summary>
public class SortingLayerTests
{
    private const string Yaml = """
        scene: burner
        objects:
          - { name: belt, sprite: { order: 100 } }
          - { name: burner, mesh: { order: 3 } }
          - { name: cob, sprite: { layer: layer_5, order: 30 } }
          - { name: hood, sprite: { layer: Front } }
          - { name: machine, scripts: [{ Burner: { rend: burner } }] }
        """;

    private static GamePlayer Start() => GamePlayer.FromText(
        new SceneTexts { Scenes = new Dictionary<string, string> { ["burner"] = Yaml }, Project = "sortingLayers: [Background, Default, layer_5, Front]" },
        ScriptTypes.Of(typeof(Burner)));

    [Fact]
    public void A_script_puts_a_mesh_on_a_layer_by_name_and_it_is_drawn_in_that_layers_place_by_its_order()
    {
        var h = Start();
        // The scene names no art, so each renderer gets a sprite before the view is collected.
        foreach (var name in new[] { "belt", "burner", "cob", "hood" })
            h.Scene.FindIncludingInactive(name)!.GetComponents<Renderer>().Single().Sprite = new Sprite("square", Vector2.One);
        var mesh = h.Object("burner").GetComponent<MeshRenderer>()!;
        Assert.Equal(("Default", 3), (mesh.SortingLayerName, mesh.SortingOrder));
        h.Step();
        // layer_5 is third in the project's list, hence index 2.
        Assert.Equal(("layer_5", 2, 29), (mesh.SortingLayerName, mesh.SortingLayer, mesh.SortingOrder));
        h.Runtime.View.Collect();
        // Belt comes first despite order 100, because Default lies below layer_5; there 29
        // precedes 30.
        Assert.Equal(["belt", "burner", "cob", "hood"], h.Runtime.View.Items.Select(i => i.Source.Owner.Name));

        var e = Assert.Throws<ContentError>(() => mesh.SortingLayerName = "layer_9");
        Assert.Contains("no sorting layer \"layer_9\" (layers: Background, Default, layer_5, Front)", e.Message);
        // A refused name must leave the earlier layer in place.
        Assert.Equal(2, mesh.SortingLayer);
    }

    [Fact]
    public void A_mesh_naming_an_unknown_layer_in_its_scene_file_stops_the_load()
    {
        // FromYaml is given no project text here, so layer_5 is not a known layer.
        var e = Assert.Throws<ContentFileError>(() => GamePlayer.FromYaml("burner", Yaml.Replace("mesh: { order: 3 }", "mesh: { layer: layer_5 }"), typeof(Burner)));
        Assert.Contains("object \"burner\"", e.Message);
        Assert.Contains("unknown sorting layer \"layer_5\"", e.Message);
    }
}
