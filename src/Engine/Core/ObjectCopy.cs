/*
 * Duplicates an object tree in two passes over one set of lookup tables. Of starts a fresh copier,
 * and Build walks the tree top-down, making each object and blank component and recording which
 * copy stands for which original. Only then does Link go through the recorded components and carry
 * over button bindings and script fields, with Map swapping each reference found in the tables.
 * The root stays inactive through both passes and gets its active flag last.
 */
using System.Collections;
using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Copies an object with its tag, components, children and script fields into its scene. References that point
/// into the copied subtree (an object, a component, a transform, or lists of them) are turned to the copy's own;
/// references to anything else are kept. The copy's scripts wake once the whole copy exists, with their fields set.
/// </summary>
internal sealed class ObjectCopy
{
    /// <summary>
    /// These three tables run from original to copy and are filled by Build alone. A reference
    /// missing from them counts as pointing outside the subtree.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> objects = [];
    private readonly Dictionary<Component, Component> components = [];
    private readonly Dictionary<Transform, Transform> transforms = [];

    /// <summary>
    /// The copy becomes a root of the original's scene even when the original has a parent, so
    /// position and rotation are given in world terms, while the scale is the original's local one.
    /// </summary>
    public static SceneObject Of(SceneObject original, Vector3 position, Quaternion rotation)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy the destroyed object {original}");
        var copier = new ObjectCopy();
        // An inactive root keeps the whole subtree inactive in the hierarchy, so no script can
        // wake before its fields are linked.
        var copy = copier.Build(original, null, rootActive: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        // Linking waits for the full tables because a component may refer to one built after it,
        // such as a script on the root that holds a grandchild.
        foreach (var (from, to) in copier.components) copier.Link(from, to);
        // The object's own flag is copied, not its state in the hierarchy: an active child of an
        // inactive parent gives an active copy, since the copy has no parent.
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    private SceneObject Build(SceneObject original, SceneObject? parent, bool rootActive)
    {
        var copy = original.Scene.CreateObject(original.Name, parent, parent == null ? rootActive : original.ActiveSelf);
        objects[original] = copy;
        transforms[original.Transform] = copy.Transform;
        copy.Tag = original.Tag;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var c in original.Components)
        {
            // A skipped component gets no table entry, so a field that refers to it goes on
            // pointing at the original.
            if (c.IsDestroyed) continue;
            var made = copy.AddComponent(Blank(c));
            made.Enabled = c.Enabled;
            components[c] = made;
        }
        foreach (var child in original.Children) Build(child, copy, rootActive);
        return copy;
    }

    /// <summary>A new component of the same kind with the same settings; links to other objects come later.</summary>
    private static Component Blank(Component c) => c switch
    {
        SpriteRenderer s => new SpriteRenderer
        {
            Sprite = s.Sprite,
            Color = s.Color,
            Pivot = s.Pivot,
            SortingLayer = s.SortingLayer,
            SortingOrder = s.SortingOrder,
            FlipX = s.FlipX,
            FlipY = s.FlipY,
        },
        MeshRenderer s => new MeshRenderer
        {
            Sprite = s.Sprite,
            Color = s.Color,
            Pivot = s.Pivot,
            SortingLayer = s.SortingLayer,
            SortingOrder = s.SortingOrder,
        },
        BoxCollider b => new BoxCollider { Center = b.Center, Size = b.Size, IsTrigger = b.IsTrigger },
        Rigidbody r => new Rigidbody { UseGravity = r.UseGravity, IsKinematic = r.IsKinematic, GravityScale = r.GravityScale, Velocity = r.Velocity },
        ParticleSystem p => new ParticleSystem { Settings = p.Settings },
        AudioSource a => new AudioSource { Clip = a.Clip, Loop = a.Loop, Volume = a.Volume, PlayOnAwake = a.PlayOnAwake, Channel = a.Channel },
        Animator a => new Animator { Controller = a.Controller, Speed = a.Speed },
        Canvas v => new Canvas { Mode = v.Mode, SortingOrder = v.SortingOrder },
        UIImage i => new UIImage
        {
            Size = i.Size,
            Pivot = i.Pivot,
            Color = i.Color,
            RaycastTarget = i.RaycastTarget,
            Sprite = i.Sprite,
            Fill = i.Fill,
            FillAmount = i.FillAmount,
        },
        UIText t => new UIText
        {
            Size = t.Size,
            Pivot = t.Pivot,
            Color = t.Color,
            RaycastTarget = t.RaycastTarget,
            Text = t.Text,
            FontSize = t.FontSize,
            Align = t.Align,
        },
        UIButton u => new UIButton { Interactable = u.Interactable },
        Camera m => new Camera { OrthographicSize = m.OrthographicSize, Aspect = m.Aspect, Background = m.Background },
        SceneScript s => ScriptRegistry.Table(s.GetType()).Info.Create?.Invoke()
            ?? throw new InvalidOperationException($"an object copy cannot make a {s.GetType().Name}: it has no constructor without parameters"),
        _ => throw new InvalidOperationException($"an object copy does not know how to copy a {c.GetType().Name}"),
    };

    /// <summary>
    /// Other component kinds need no second pass, as Blank has already copied their settings.
    /// </summary>
    private void Link(Component from, Component to)
    {
        switch (from)
        {
            case UIButton b:
                var copy = (UIButton)to;
                Bind(b.OnClick, copy.OnClick);
                Bind(b.OnPressDown, copy.OnPressDown);
                Bind(b.OnRelease, copy.OnRelease);
                break;
            case SceneScript:
                foreach (var m in ScriptRegistry.Table(from.GetType()).Own) m.Set(to, Map(m.Get(from), m.Kind));
                break;
        }
    }

    private void Bind(ButtonEvent from, ButtonEvent to)
    {
        // Only the target script is replaced, and a target outside the subtree stays, so both
        // buttons then call the same script.
        foreach (var b in from.Bindings) to.Bind(b with { Script = (SceneScript)components.GetValueOrDefault(b.Script, b.Script) });
    }

    private object? Map(object? value, FieldKind kind)
    {
        switch (value)
        {
            case SceneObject o: return objects.GetValueOrDefault(o, o);
            case Component c: return components.GetValueOrDefault(c, c);
            case Transform t: return transforms.GetValueOrDefault(t, t);
            // The items are mapped one by one and gathered anew: a list of a copied child and an
            // outside object becomes the child's copy and that same outside object. Nulls pass
            // through unchanged.
            case IList list when kind.Element is { } element:
                var items = new object?[list.Count];
                for (int i = 0; i < items.Length; i++) items[i] = Map(list[i], element);
                return kind.Gather(items);
            default: return value;
        }
    }
}
