using Velmo.Engine;

namespace Velmo.Game.Farm;

/// <summary>
/// Spawns a copy of <see cref="obj"/> at this object's position and rotation every frame. Each copy leaves again
/// after <see cref="lifetime"/> seconds, so however long the scene runs the number of live copies stays bounded.
/// </summary>
public sealed class instantiateClass : SceneScript
{
    public SceneObject? obj;

    /// <summary>Seconds a copy lives.</summary>
    public float lifetime = 3;

    private readonly Queue<(SceneObject Copy, double Born)> copies = new();

    protected override void Update()
    {
        var original = obj.Required(this, nameof(obj), "spawn");
        double now = Owner.Scene.Elapsed;
        while (copies.TryPeek(out var oldest) && now - oldest.Born >= lifetime)
        {
            copies.Dequeue();
            Destroy(oldest.Copy);
        }
        copies.Enqueue((Instantiate(original, transform.Position, transform.Rotation), now));
    }
}
