namespace Velmo.Engine.Tests;

/// <summary>Writes every trigger and particle hook of its object to a shared log.</summary>
internal sealed class HookLog : SceneScript
{
    public List<string> Lines { get; set; } = [];
    public Action<HookLog, string>? OnEntered { get; set; }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        Lines.Add($"{Owner.Name} entered {other.Owner.Name}");
        OnEntered?.Invoke(this, other.Owner.Name);
    }

    protected override void OnTriggerExit(BoxCollider other) => Lines.Add($"{Owner.Name} left {other.Owner.Name}");

    protected override void OnParticleHit(SceneObject other) => Lines.Add($"{Owner.Name} hit {other.Name}");

    public void Kill(string name) => Destroy(Find(name)!);
}

/// <summary>Counts the completion calls it receives.</summary>
internal sealed class Counter : SceneScript
{
    public int Done { get; private set; }

    public void done() => Done++;
}

/// <summary>A script without the completion operation, and one whose operation fails.</summary>
internal sealed class Bystander : SceneScript
{
    public void unrelated() { }

    public void fail() => throw new InvalidOperationException("completion went wrong");
}
