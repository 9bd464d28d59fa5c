/*
 * Plays small scenes written as YAML and checks what animation tracks do to objects and renderers.
 * One test drives an object outside the animated one through a path with a leading slash; the
 * other swaps a sprite and looks at the pivot. Both advance the game to a point inside a
 * one-second clip and compare the values with the keys.
 */
using System.Numerics;
using Velmo.Engine.Playing;

namespace Velmo.Engine.Tests;

public class AnimationPathTests
{
    [Fact]
    public void A_slash_path_drives_an_object_outside_the_animated_one_which_stays_where_it_is_drawn()
    {
        var h = GamePlayer.FromYaml("marks", """
            scene: marks
            animations:
              trace:
                states:
                  draw:
                    length: 1
                    tracks:
                      - { property: position.x, keys: [[0, 0], [1, 2]] }
                      - { path: /line, property: scale.x, keys: [[0, 0], [1, 1]] }
            objects:
              - name: chalk
                animator: { controller: trace }
              - name: line
                position: [5, 1]
            """);
        // Halfway through the clip, chalk's x has gone from 0 to 1 on its way to 2, and line's
        // scale from 0 to 0.5.
        h.Advance(0.5f);
        var line = h.Object("line").Transform;
        Assert.Equal(1f, h.Object("chalk").Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, line.LocalScale.X, 0.05f);
        // The track names scale.x alone, so the position from the scene must survive, unaffected
        // by chalk's movement.
        Assert.Equal(new Vector3(5, 1, 0), line.Position);
    }

    [Fact]
    public void A_sprite_swapped_by_an_animation_keeps_the_pivot_the_scene_gave_its_renderer()
    {
        // The catalog is built from names and sizes, so the test needs no art files.
        var art = Loading.ArtCatalog.FromViewBoxes(new Dictionary<string, Vector2> { ["walk_1"] = new(300, 600), ["walk_2"] = new(300, 600) });
        var h = GamePlayer.FromText(Loading.SceneTexts.Of(("walk", """
            scene: walk
            animations:
              stride:
                states:
                  go:
                    length: 1
                    tracks:
                      - { property: sprite, keys: [[0, walk_1], [0.5, walk_2]] }
            objects:
              - name: walker
                sprite: { art: walk_1, pivot: [0.5, 0] }
                animator: { controller: stride }
            """)), Loading.ScriptTypes.None, art);
        // Past the key at 0.5, so walk_2 is showing.
        h.Advance(0.75f);
        var renderer = h.Object("walker").GetComponent<SpriteRenderer>()!;
        // The pivot was written once, beside walk_1. It belongs to the renderer, so changing the
        // sprite must not reset it.
        Assert.Equal(("walk_2", new Vector2(0.5f, 0)), (renderer.Sprite!.Name, renderer.Pivot));
    }
}
