/*
 * Checks the descriptions through which the engine creates scripts, finds their operations by name
 * and lists their settable members. Worker and Porter form a base and a derived class with
 * overridden, overloaded and private methods. The tests look these up through Operations.Find and
 * ScriptRegistry.Table, and each called method records itself in the inherited calls list.
 */
namespace Velmo.Engine.Tests;

/// <summary>What the build-time script descriptions offer the engine: operations of every access, with their bases'.</summary>
public class ScriptRegistryTests
{
    internal abstract class Worker : SceneScript
    {
        public List<string> calls = [];

        public int hits;

        private void Rest() => calls.Add("worker Rest");

        public virtual void Wave() => calls.Add("worker Wave");

        protected void Lift(int n) => calls.Add($"worker Lift {n}");

        public void Turn() => calls.Add("worker Turn");
    }

    internal sealed class Porter : Worker
    {
        /// <summary>
        /// Create has to reach this constructor even though it is private.
        /// </summary>
        private Porter() { }

        public float Speed { get; set; }

        public string Label { get; private set; } = "";

        public override void Wave() => calls.Add("porter Wave");

        /// <summary>
        /// Beats the base class's Turn without parameters, because the derived class is searched
        /// first.
        /// </summary>
        public void Turn(int n) => calls.Add($"porter Turn {n}");

        public void Carry(int n) => calls.Add($"porter Carry {n}");

        /// <summary>
        /// Within one class the overload without parameters wins, although Carry(int) is declared
        /// before it.
        /// </summary>
        public void Carry() => calls.Add("porter Carry");

        private int Count() => hits;
    }

    [Theory]
    [InlineData("Rest", false, "worker Rest")]
    [InlineData("Wave", false, "porter Wave")]
    [InlineData("Lift", true, "worker Lift 7")]
    [InlineData("Turn", true, "porter Turn 7")]
    [InlineData("Carry", false, "porter Carry")]
    public void An_operation_of_any_access_is_found_by_name_and_the_most_derived_class_wins(string name, bool takesInt, string call)
    {
        var porter = (Porter)ScriptRegistry.Table(typeof(Porter)).Info.Create!();
        var op = Operations.Find(typeof(Porter), name)!;
        Assert.Equal(takesInt, op.TakesInt);
        // The 7 is always passed; an operation that takes no int ignores it.
        op.Invoke(porter, 7);
        Assert.Equal([call], porter.calls);
    }

    [Fact]
    public void Methods_that_return_a_value_are_no_operations_and_members_need_a_public_setter()
    {
        Assert.Null(Operations.Find(typeof(Porter), "Count"));
        var table = ScriptRegistry.Table(typeof(Porter));
        // Label is missing because its setter is private. Ordinal order puts capitals before small
        // letters.
        Assert.Equal(["Enabled", "Speed", "calls", "hits"], table.Members.Keys.Order(StringComparer.Ordinal));
        // Own leaves out the engine's Enabled but keeps the fields inherited from Worker.
        Assert.Equal(["Speed", "calls", "hits"], table.Own.Select(m => m.Name).Order(StringComparer.Ordinal));
        Assert.Null(ScriptRegistry.Table(typeof(Worker)).Info.Create);
    }
}
