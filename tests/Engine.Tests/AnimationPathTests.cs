using System.Numerics;
using Velmo.Engine.Testing;

namespace Velmo.Engine.Tests;

public class AnimationPathTests
{
    [Fact]
    public void A_slash_path_drives_an_object_outside_the_animated_one_which_stays_where_it_is_drawn()
    {
        var h = SceneHarness.FromYaml("marks", """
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
        h.Advance(0.5f);
        var line = h.Object("line").Transform;
        Assert.Equal(1f, h.Object("chalk").Transform.Position.X, 0.05f);
        Assert.Equal(0.5f, line.LocalScale.X, 0.05f);
        Assert.Equal(new Vector3(5, 1, 0), line.Position);
    }
}
