namespace Velmo.Game.Ads.Services;

/// <summary>Tests decide the outcome of ad requests ahead, per network and kind.</summary>
public static class AdScript
{
    extension(AdPolicy policy)
    {
        /// <summary>The next requests of this network and kind meet these outcomes, in turn, before the policy's own.</summary>
        public void Script(AdNetwork network, AdKind kind, params AdOutcome[] outcomes)
        {
            if (!policy.Decided.TryGetValue((network, kind), out var queue)) policy.Decided[(network, kind)] = queue = new();
            foreach (var o in outcomes) queue.Enqueue(o);
        }
    }
}
