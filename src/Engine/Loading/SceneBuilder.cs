/*
 * Turns one parsed scene file into live objects in a Scene. Build makes the camera, then walks the
 * object entries: each goes through template expansion and Create, which adds the object's
 * components and recurses into its children. Whatever may name an object further down the file is
 * queued as a step in a shared list and run only after the whole tree stands. The lookups for art,
 * clips, layers and objects are public because the field and particle readers are handed the
 * builder and resolve names through it. Failures throw, which leaves the scene partly filled, so a
 * scene whose build threw is not complete.
 */
using System.Numerics;

namespace Velmo.Engine.Loading;

/// <summary>What every scene of a library is built with: art, sounds, script types, project settings and the shared templates.</summary>
internal sealed record LoadContext(
    ArtCatalog Art,
    ClipLibrary Clips,
    ScriptTypes Scripts,
    ProjectSettings Project,
    Templates Templates,
    IReadOnlyDictionary<string, (AnimatorController Controller, SourceSpot At)> Animations);

/// <summary>
/// Builds one scene from its parsed file: objects and components first, then, once every object exists, the things
/// that name other objects (script fields, button bindings, animation paths). Any problem stops the load with the
/// file, line and object.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// Doubles as the subject of errors in the file's camera section.
    /// </summary>
    public const string CameraName = "Main Camera";
    /// <summary>
    /// Default depth of the camera. It also fills a missing z, so a position of [3, 4] gives (3, 4,
    /// -10).
    /// </summary>
    public const float CameraZ = -10;

    /// <summary>
    /// The only keys an object may have. A new key needs an entry here as well as handling in
    /// Create, since Reader.Map rejects a key that is not listed.
    /// </summary>
    private static readonly string[] ObjectKeys =
    [
        "name", "tag", "active", "position", "rotation", "scale", "children", "sprite", "mesh", "collider", "rigidbody", "particles",
        "audio", "animator", "canvas", "image", "text", "button", "scripts",
    ];

    /// <summary>
    /// Shared by the scenes of a library, so a build reads from it and keeps its own additions in
    /// the fields below.
    /// </summary>
    private readonly LoadContext content;
    private readonly Scene scene;
    /// <summary>
    /// Controllers this scene can use by name: the shared ones plus those its own file defines.
    /// Being a separate dictionary, it keeps one scene's controllers out of the shared set.
    /// </summary>
    private readonly Dictionary<string, AnimatorController> animations = new(StringComparer.Ordinal);
    /// <summary>
    /// Steps that need the finished object tree, run in the order they were queued, which follows
    /// the file.
    /// </summary>
    private readonly List<Action> deferred = [];
    /// <summary>
    /// One budget for the whole scene: template expansion, objects and particles draw on the same
    /// instance, so it must not be recreated per object.
    /// </summary>
    private readonly SceneBudget budget = new();

    public SceneBuilder(LoadContext content, Scene scene)
    {
        this.content = content;
        this.scene = scene;
        // Takes only the controllers; where each was defined stays in content.Animations, which
        // Build consults for its duplicate error.
        foreach (var (name, (controller, _)) in content.Animations) animations[name] = controller;
    }

    public int DefaultLayer => content.Project.DefaultLayerIndex;

    /// <summary>
    /// Meant for one call per builder: the deferred list is not emptied afterwards, so a second
    /// call would run the first call's steps again.
    /// </summary>
    public void Build(YNode doc, string sceneName)
    {
        var r = new Reader($"scene \"{sceneName}\"");
        var map = r.Map(doc, "a scene file", "scene", "camera", "objects", "animations");
        var declared = r.Required(map, "scene", "a scene file");
        // The file states its own scene name, and it must equal the requested one exactly, case
        // included. This catches a file that was copied or renamed without editing its content.
        if (r.Text(declared, "scene") != sceneName)
            throw r.Error(declared, $"the file of scene \"{sceneName}\" says it holds scene \"{r.Text(declared, "scene")}\"");
        // Has to precede the objects, because AddAnimator looks up its controller at once rather
        // than in a deferred step.
        if (map["animations"] is { } section)
            foreach (var (controller, at) in AnimationReader.Read(section, content.Art))
            {
                // A scene cannot override a shared controller. The error is placed at the scene's
                // definition and quotes the spot of the shared one.
                if (content.Animations.TryGetValue(controller.Name, out var shared))
                    throw new ContentFileError(at.File, at.Line, $"animation \"{controller.Name}\"", $"also defined at {shared.At}");
                animations[controller.Name] = controller;
            }
        // Runs even when the file has no camera section; the null node then leaves the defaults in
        // place.
        CreateCamera(map["camera"]);
        if (map["objects"] is { } objects)
            foreach (var entry in r.List(objects, "objects").Items)
                foreach (var expanded in content.Templates.Expand(entry, budget))
                    Create(expanded, null, 1);
        // A step must not queue another one: adding to the list while it is being enumerated
        // throws.
        foreach (var step in deferred) step();
    }

    /// <summary>
    /// Makes the camera object with its tag and component, then overrides only what the section
    /// sets. The position is assigned last, so the default depth applies with or without a section.
    /// </summary>
    private void CreateCamera(YNode? node)
    {
        var obj = scene.CreateObject(CameraName);
        obj.Tag = "MainCamera";
        var camera = obj.AddComponent<Camera>();
        var position = new Vector3(0, 0, CameraZ);
        if (node != null)
        {
            var r = Reader.ForObject(CameraName);
            var m = r.Map(node, "camera", "size", "aspect", "background", "position");
            if (m["size"] is { } size) camera.OrthographicSize = Positive(r, size, "camera size");
            if (m["aspect"] is { } aspect) camera.Aspect = Positive(r, aspect, "camera aspect");
            if (m["background"] is { } bg) camera.Background = r.Color(bg, "camera background");
            if (m["position"] is { } p) position = r.Vec3(p, "camera position", CameraZ);
        }
        obj.Transform.LocalPosition = position;
    }

    /// <summary>
    /// Builds one expanded entry and, by recursion, everything under it. Depth is 1 for a top-level
    /// object and grows by one per level of children. The order of the sections matters: some read
    /// components that earlier ones have added.
    /// </summary>
    private void Create(YMap map, SceneObject? parent, int depth)
    {
        // The name comes first because the reader for all later errors is built from it. Until
        // then, errors use whatever subject Templates.NameOf can offer.
        var nameNode = map["name"] ?? throw Reader.ForObject(Templates.NameOf(map)).Error(map, "an object needs a name");
        var name = Reader.ForObject("(unnamed)").Text(nameNode, "name");
        var r = Reader.ForObject(name);
        if (name.Length == 0) throw r.Error(nameNode, "an object's name must not be empty");
        // Called only for its check of unknown and duplicate keys; the returned map is the one
        // already in hand.
        r.Map(map, "an object", ObjectKeys);
        // The budget and depth checks come before CreateObject, so an entry they reject adds
        // nothing to the scene.
        budget.Object(map, r);
        if (depth > ContentLimits.ObjectDepth) throw r.Error(map, $"objects nest more than {ContentLimits.ObjectDepth} levels deep");

        // A missing key means active; r.Bool runs only when the key is there.
        bool active = map["active"] is not { } a || r.Bool(a, "active");
        var obj = scene.CreateObject(name, parent, active);
        if (map["tag"] is { } tag) obj.Tag = r.Text(tag, "tag");
        var t = obj.Transform;
        if (map["position"] is { } pos) t.LocalPosition = r.Vec3(pos, "position");
        // A single number turns the object about z, so 90 gives (0, 0, 90). A list sets the axes,
        // and [10, 20] gives (10, 20, 0).
        if (map["rotation"] is { } rot) t.LocalEulerAngles = rot is YScalar ? new Vector3(0, 0, r.Float(rot, "rotation")) : r.Vec3(rot, "rotation");
        // A missing z becomes 1 and not 0, so [2, 3] gives (2, 3, 1) and the object is not
        // flattened.
        if (map["scale"] is { } scale) t.LocalScale = r.Vec3(scale, "scale", 1);

        // Must stay ahead of the collider, which takes its default size from the sprite.
        if (map["sprite"] is { } sprite) AddSprite(obj, sprite, r);
        if (map["mesh"] is { } mesh)
            AddRenderer<MeshRenderer>(obj, r.Map(mesh, "mesh", "art", "color", "layer", "order", "pivot", "enabled"), "mesh", r);
        // Accepts one mapping or a list of them; each adds its own BoxCollider.
        if (map["collider"] is { } collider)
            foreach (var box in r.OneOrMany(collider)) AddCollider(obj, box, r);
        if (map["rigidbody"] is { } body) AddRigidbody(obj, body, r);
        if (map["particles"] is { } particles)
        {
            var system = obj.AddComponent<ParticleSystem>();
            // The reader gets this builder for its name lookups, and hands the enabled flag back
            // separately because it is set on the component, not in the settings.
            system.Settings = ParticleReader.Read(particles, r, this, out bool enabled);
            budget.Particles(system.Settings.MaxParticles, particles, r);
            system.Enabled = enabled;
        }
        if (map["audio"] is { } audio)
            foreach (var source in r.OneOrMany(audio)) AddAudio(obj, source, r);
        if (map["animator"] is { } animator) AddAnimator(obj, animator, r);
        if (map["canvas"] is { } canvas) AddCanvas(obj, canvas, r);
        // Comes after the canvas section, so a canvas on this same object counts. The error points
        // at the first of image, text and button that is present.
        if ((map["image"] ?? map["text"] ?? map["button"]) is { } ui && !OnCanvas(obj))
            throw r.Error(ui, "image, text and button belong on a canvas: put the object under one (or give it a canvas)");
        // Null means the file gave no raycast setting, either because the key or the whole section
        // is missing. The button step below needs that distinction from an explicit false.
        bool? imageRaycast = map["image"] is { } image ? AddImage(obj, image, r) : null;
        bool? textRaycast = map["text"] is { } text ? AddText(obj, text, r) : null;
        if (map["button"] is { } button)
        {
            // Needs image and text to be added already, as it looks them up to make them raycast
            // targets. An explicit "raycast: false" survives.
            AddButton(obj, button, r);
            // A button is pressed through its graphics unless the file says otherwise.
            if (obj.GetComponent<UIImage>() is { } img && imageRaycast == null) img.RaycastTarget = true;
            if (obj.GetComponent<UIText>() is { } txt && textRaycast == null) txt.RaycastTarget = true;
        }
        // Script instances are attached now, in file order, while their fields are filled in
        // deferred steps.
        if (map["scripts"] is { } scripts)
            foreach (var item in r.List(scripts, "scripts").Items) AddScript(obj, item, r);

        // Children follow the parent's own components, because a child's canvas check climbs to
        // its parents and must find their Canvas already there.
        if (map["children"] is { } children)
            foreach (var entry in r.List(children, "children").Items)
                foreach (var expanded in content.Templates.Expand(entry, budget))
                    Create(expanded, obj, depth + 1);
    }

    /// <summary>
    /// Starts at the object itself and climbs to the root. A canvas counts whether or not it is
    /// enabled.
    /// </summary>
    private static bool OnCanvas(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>
    /// A missing key means enabled.
    /// </summary>
    private static bool Enabled(YMap m, Reader r) => m["enabled"] is not { } e || r.Bool(e, "enabled");

    /// <summary>
    /// Checks the full key list, flips included, before handing the map to AddRenderer, which does
    /// no key check of its own.
    /// </summary>
    private void AddSprite(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "sprite", "art", "color", "layer", "order", "flipX", "flipY", "pivot", "enabled");
        var renderer = AddRenderer<SpriteRenderer>(obj, m, "sprite", r);
        if (m["flipX"] is { } fx) renderer.FlipX = r.Bool(fx, "flipX");
        if (m["flipY"] is { } fy) renderer.FlipY = r.Bool(fy, "flipY");
    }

    /// <summary>
    /// Shared part of sprite and mesh; the caller passes a map whose keys are already checked.
    /// Absent pivot, color and order keep the component's own defaults, while the layer is always
    /// assigned, falling back to the project's default.
    /// </summary>
    private T AddRenderer<T>(SceneObject obj, YMap m, string what, Reader r) where T : Renderer, new()
    {
        var renderer = obj.AddComponent<T>();
        renderer.Sprite = OptionalArt(m, r, out _);
        if (m["pivot"] is { } pivot) renderer.Pivot = r.Vec2(pivot, "pivot");
        if (m["color"] is { } color) renderer.Color = r.Color(color, $"{what} color");
        renderer.SortingLayer = m["layer"] is { } layer ? Layer(layer, r) : DefaultLayer;
        if (m["order"] is { } order) renderer.SortingOrder = r.Int(order, $"{what} order");
        renderer.Enabled = Enabled(m, r);
        return renderer;
    }

    /// <summary>
    /// A missing "art" key and an explicit null both mean no art: the result is null and viewBox
    /// stays zero. An unknown name throws in Art, so the view box is asked for only once the name
    /// has been found.
    /// </summary>
    private Sprite? OptionalArt(YMap m, Reader r, out Vector2 viewBox)
    {
        viewBox = default;
        if (m["art"] is not { } artNode || artNode is YScalar { IsNull: true }) return null;
        var name = r.Text(artNode, "art");
        var sprite = Art(artNode, name, r);
        viewBox = content.Art.ViewBoxSize(name);
        return sprite;
    }

    private static void AddCollider(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "collider", "center", "size", "trigger", "enabled");
        var box = obj.AddComponent<BoxCollider>();
        if (m["center"] is { } center) box.Center = r.Vec3(center, "collider center");
        // An explicit size wins, and [2, 3] becomes (2, 3, 1). Otherwise the box takes the
        // sprite's size with a depth of 1, and with no sprite it keeps the component's default.
        if (m["size"] is { } size) box.Size = r.Vec3(size, "collider size", 1);
        else if (obj.GetComponent<SpriteRenderer>()?.Sprite is { } sprite) box.Size = new Vector3(sprite.Size, 1);
        if (m["trigger"] is { } trigger) box.IsTrigger = r.Bool(trigger, "trigger");
        box.Enabled = Enabled(m, r);
    }

    private static void AddRigidbody(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "rigidbody", "gravity", "kinematic", "gravityScale", "enabled");
        var body = obj.AddComponent<Rigidbody>();
        if (m["gravity"] is { } g) body.UseGravity = r.Bool(g, "gravity");
        if (m["kinematic"] is { } k) body.IsKinematic = r.Bool(k, "kinematic");
        if (m["gravityScale"] is { } s) body.GravityScale = r.Float(s, "gravityScale");
        body.Enabled = Enabled(m, r);
    }

    private void AddAudio(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "audio", "clip", "loop", "volume", "playOnAwake", "channel", "enabled");
        var source = obj.AddComponent<AudioSource>();
        // A null clip leaves the source without one, which the check further down allows only if
        // it does not play on awake.
        if (m["clip"] is YScalar { IsNull: false } clip) source.Clip = Clip(clip, clip.Value, r);
        if (m["loop"] is { } loop) source.Loop = r.Bool(loop, "loop");
        if (m["volume"] is { } volume)
        {
            float v = r.Float(volume, "volume");
            // Both ends are allowed: 0 and 1 pass, 1.2 is an error and is not clamped.
            source.Volume = v is >= 0 and <= 1 ? v : throw r.Error(volume, "volume must be between 0 and 1");
        }
        if (m["playOnAwake"] is { } awake) source.PlayOnAwake = r.Bool(awake, "playOnAwake");
        if (m["channel"] is { } channel) source.Channel = r.Enum<AudioChannel>(channel, "channel");
        // Tests the component's resulting values and not the keys, so the default of PlayOnAwake
        // counts too. It therefore has to follow both assignments.
        if (source.PlayOnAwake && source.Clip == null) throw r.Error(node, "an audio source that plays on awake needs a clip");
        source.Enabled = Enabled(m, r);
    }

    private void AddAnimator(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "animator", "controller", "speed", "enabled");
        var animator = obj.AddComponent<Animator>();
        if (m["controller"] is YScalar { IsNull: false } c)
        {
            // The match is case-sensitive; the hint draws on shared and scene-defined controllers
            // alike.
            if (!animations.TryGetValue(c.Value, out var controller))
                throw r.Error(c, $"unknown animation controller \"{c.Value}\"{Hint.For(c.Value, animations.Keys)}");
            animator.Controller = controller;
            // Art used only in animation keys does not pass through Art(), so it is named for the
            // scene here.
            foreach (var key in controller.States.Values.SelectMany(s => s.Tracks).SelectMany(t => t.Keys))
                if (key.Sprite != null) scene.NameArt(key.Sprite);
            // Paths name children, which exist only once the whole object is built.
            deferred.Add(() =>
            {
                // An empty path names no child and is skipped. The others are resolved from this
                // object, and one that leads nowhere stops the load.
                foreach (var track in controller.States.Values.SelectMany(s => s.Tracks))
                    if (track.Path.Length > 0 && AnimationTrack.Resolve(obj, track.Path) == null)
                        throw r.Error(c, $"animation \"{controller.Name}\" drives \"{track.Path}\", which is not a child of this object");
            });
        }
        if (m["speed"] is { } speed) animator.Speed = r.Float(speed, "animator speed");
        animator.Enabled = Enabled(m, r);
    }

    private static void AddCanvas(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "canvas", "mode", "order", "popUp", "enabled");
        var canvas = obj.AddComponent<Canvas>();
        if (m["mode"] is { } mode) canvas.Mode = r.Enum<CanvasMode>(mode, "canvas mode");
        if (m["order"] is { } order) canvas.SortingOrder = r.Int(order, "canvas order");
        if (m["popUp"] is { } popUp) canvas.PopUp = r.Bool(popUp, "canvas popUp");
        canvas.Enabled = Enabled(m, r);
    }

    /// <summary>Adds the image; returns the raycast setting the file gave, if any.</summary>
    private bool? AddImage(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "image", "art", "size", "color", "fill", "amount", "raycast", "pivot", "enabled");
        var image = obj.AddComponent<UIImage>();
        image.Sprite = OptionalArt(m, r, out var viewBox);
        // An explicit size wins, then the art's view box; with neither, the component's default
        // size stays.
        if (m["size"] is { } size) image.Size = Size(r, size, "image size");
        else if (image.Sprite != null) image.Size = viewBox;
        if (m["color"] is { } color) image.Color = r.Color(color, "image color");
        if (m["fill"] is { } fill) image.Fill = r.Enum<FillMethod>(fill, "fill");
        if (m["amount"] is { } amount)
        {
            float v = r.Float(amount, "fill amount");
            image.FillAmount = v is >= 0 and <= 1 ? v : throw r.Error(amount, "fill amount must be between 0 and 1");
        }
        if (m["pivot"] is { } pivot) image.Pivot = r.Vec2(pivot, "pivot");
        image.Enabled = Enabled(m, r);
        return Raycast(image, m, r);
    }

    private static bool? AddText(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "text", "text", "size", "fontSize", "color", "align", "raycast", "pivot", "enabled");
        var text = obj.AddComponent<UIText>();
        if (m["text"] is { } value) text.Text = r.Text(value, "text");
        if (m["size"] is { } size) text.Size = Size(r, size, "text size");
        if (m["fontSize"] is { } fontSize) text.FontSize = Positive(r, fontSize, "fontSize");
        if (m["color"] is { } color) text.Color = r.Color(color, "text color");
        if (m["align"] is { } align) text.Align = r.Enum<TextAlign>(align, "align");
        if (m["pivot"] is { } pivot) text.Pivot = r.Vec2(pivot, "pivot");
        text.Enabled = Enabled(m, r);
        return Raycast(text, m, r);
    }

    /// <summary>
    /// Passes the file's setting to the element and reports it. Null means the key is absent and
    /// the element's default was left alone, so AddButton's caller may still turn raycasting on.
    /// </summary>
    private static bool? Raycast(UIElement element, YMap m, Reader r)
    {
        if (m["raycast"] is not { } raycast) return null;
        element.RaycastTarget = r.Bool(raycast, "raycast");
        return element.RaycastTarget;
    }

    private void AddButton(SceneObject obj, YNode node, Reader r)
    {
        var m = r.Map(node, "button", "interactable", "onClick", "onDown", "onUp", "enabled");
        var button = obj.AddComponent<UIButton>();
        if (m["interactable"] is { } interactable) button.Interactable = r.Bool(interactable, "interactable");
        if (m["onClick"] is { } click) Bind(button.OnClick, click, r);
        if (m["onDown"] is { } down) Bind(button.OnPressDown, down, r);
        if (m["onUp"] is { } up) Bind(button.OnRelease, up, r);
        button.Enabled = Enabled(m, r);
    }

    /// <summary>
    /// Splits the work on bindings: their shape and the int argument are checked now, while the
    /// target is resolved in a deferred step, since it may be an object further down the file.
    /// Bindings reach an event in the order the file lists them.
    /// </summary>
    private void Bind(ButtonEvent evt, YNode list, Reader r)
    {
        foreach (var item in r.List(list, "a list of bindings").Items)
        {
            var m = r.Map(item, "a binding", "target", "script", "call", "arg");
            var target = r.Required(m, "target", "a binding");
            var call = r.Required(m, "call", "a binding");
            var scriptNode = m["script"];
            int? arg = m["arg"] is { } a ? r.Int(a, "arg") : null;
            deferred.Add(() => evt.Bind(ResolveBinding(target, call, scriptNode, arg, r)));
        }
    }

    /// <summary>
    /// Narrows the target's scripts to exactly one that has the operation: first by type name if
    /// the binding gives "script", then by operation name. None or several is an error. Works only
    /// once all objects and scripts exist.
    /// </summary>
    private ScriptBinding ResolveBinding(YNode targetNode, YNode callNode, YNode? scriptNode, int? arg, Reader r)
    {
        var targetName = r.Text(targetNode, "target");
        var call = r.Text(callNode, "call");
        var target = Object(targetNode, targetName, r, $"binding to {call}");
        var scripts = target.Components.OfType<SceneScript>().ToList();
        if (scriptNode != null)
        {
            var typeName = r.Text(scriptNode, "script");
            // Compares the exact type name without namespace. Two scripts of the same type both
            // pass, and the binding is then still ambiguous below.
            scripts = scripts.Where(s => s.GetType().Name == typeName).ToList();
            if (scripts.Count == 0) throw r.Error(scriptNode, $"binding to {call}: object \"{targetName}\" has no script {typeName}");
        }
        var candidates = scripts.Select(s => (Script: s, Op: Operations.Find(s.GetType(), call))).Where(c => c.Op != null).ToList();
        if (candidates.Count == 0)
        {
            // Lists all scripts on the target, whereas the hint below draws only on those left
            // after narrowing by "script".
            var names = target.Components.OfType<SceneScript>().Select(s => s.GetType().Name).ToArray();
            throw r.Error(callNode, names.Length == 0
                ? $"binding to {call}: object \"{targetName}\" has no script"
                : $"binding to {call}: no script on object \"{targetName}\" ({string.Join(", ", names)}) has an operation \"{call}\"{Hint.For(call, scripts.SelectMany(s => Operations.Names(s.GetType())))}");
        }
        // With two scripts that both have the operation, neither is picked by order; the file must
        // name one.
        if (candidates.Count > 1)
            throw r.Error(callNode, $"binding to {call}: several scripts on object \"{targetName}\" have it ({string.Join(", ", candidates.Select(c => c.Script.GetType().Name))}); name one with \"script\"");
        var (script, op) = candidates[0];
        // The argument must be given exactly when the operation takes an int. Since arg is
        // nullable, "arg: 0" counts as given.
        if (arg != null && !op!.TakesInt) throw r.Error(callNode, $"binding to {call}: {script.GetType().Name}.{call} takes no argument, but the binding gives arg {arg}");
        if (arg == null && op!.TakesInt) throw r.Error(callNode, $"binding to {call}: {script.GetType().Name}.{call} takes an int; give it with \"arg\"");
        return new ScriptBinding(script, op!, arg);
    }

    /// <summary>
    /// Accepts a bare type name or a mapping from one type name to its fields. The instance is
    /// attached at once, so that bindings and other scripts' fields can find it, and its own fields
    /// wait for the finished tree.
    /// </summary>
    private void AddScript(SceneObject obj, YNode item, Reader r)
    {
        YScalar typeNode;
        YNode? fields = null;
        if (item is YScalar s) typeNode = s;
        else
        {
            var m = r.AnyMap(item, "a script (TypeName or TypeName: { field: value })");
            // Two types in one mapping are rejected; each script needs its own list item.
            if (m.Entries.Count != 1) throw r.Error(item, "a script entry is one TypeName: { field: value, ... }");
            (typeNode, fields) = (m.Entries[0].Key, m.Entries[0].Value);
        }
        var type = content.Scripts.Find(typeNode.Value)
            ?? throw r.Error(typeNode, $"unknown script type \"{typeNode.Value}\"{Hint.For(typeNode.Value, content.Scripts.All.Select(t => t.Name))}");
        var create = ScriptRegistry.Table(type).Info.Create
            ?? throw r.Error(typeNode, $"script type {type.Name} has no constructor without parameters");
        var script = create();
        obj.AddComponent(script);
        // A type name with nothing after its colon counts as having no fields, like the bare form.
        var map = fields is YScalar { IsNull: true } or null ? null : r.AnyMap(fields, $"the fields of {type.Name}");
        deferred.Add(() =>
        {
            // The settings check must follow the fields, and runs even when none are given, so
            // defaults are checked too. Scripts later in the file have not had their fields
            // applied at this point.
            if (map != null) FieldValues.Apply(script, map, r, this);
            if (script is ICheckedSettings { SettingsProblem: { } problem }) throw r.Error(typeNode, $"{type.Name}: {problem}");
        });
    }

    // Lookups shared with the field and particle readers.

    /// <summary>The art by name, named for the scene unless <paramref name="named"/> is false (a script that names its own).</summary>
    public Sprite Art(YNode at, string name, Reader r, bool named = true)
    {
        var sprite = content.Art.Find(name) ?? throw r.Error(at, $"unknown art \"{name}\" (no art/{name}.svg){Hint.For(name, content.Art.Names)}");
        if (named) scene.NameArt(sprite);
        return sprite;
    }

    /// <summary>
    /// Gives the clip by name or fails at the node, with a hint drawn from the known clips.
    /// </summary>
    public AudioClip Clip(YNode at, string name, Reader r) =>
        content.Clips.Find(name) ?? throw r.Error(at, $"unknown sound \"{name}\"{Hint.For(name, content.Clips.All.Select(c => c.Name))}");

    /// <summary>
    /// Turns a layer name into its index in the project; a negative index means the name is
    /// unknown.
    /// </summary>
    public int Layer(YNode at, Reader r)
    {
        var name = r.Text(at, "layer");
        int index = content.Project.LayerIndex(name);
        return index >= 0 ? index : throw r.Error(at, $"unknown sorting layer \"{name}\" (layers: {string.Join(", ", content.Project.SortingLayers)})");
    }

    /// <summary>An object of this scene by name, active or not.</summary>
    public SceneObject Object(YNode at, string name, Reader r, string what) =>
        scene.FindIncludingInactive(name) ?? throw r.Error(at, $"{what}: no object \"{name}\" in the scene");

    /// <summary>
    /// Zero is allowed here, unlike in Positive.
    /// </summary>
    private static Vector2 Size(Reader r, YNode node, string what)
    {
        var v = r.Vec2(node, what);
        return v.X >= 0 && v.Y >= 0 ? v : throw r.Error(node, $"{what} must not be negative");
    }

    /// <summary>
    /// Rejects zero as well as negative numbers; r.Float has already ruled out infinities and NaN.
    /// </summary>
    private static float Positive(Reader r, YNode node, string what)
    {
        float v = r.Float(node, what);
        return v > 0 ? v : throw r.Error(node, $"{what} must be above 0");
    }
}
