using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nestbreaker.Architecture.Tests;

/// <summary>
/// Class-wide state of the engine, its desktop backend, the game and the content lives in static slots
/// (<c>StaticSlot</c>, a <c>ServiceSlot</c> for a service, a <c>ResetAction</c> for state others hold
/// on to), which a host resets without a list naming them: any other changeable static field fails here
/// unless it is listed below with its reason.
/// </summary>
public sealed class ClassWideStateTests
{
    /// <summary>
    /// Static fields that are not a run's state: caches of built-once assets and lookups that never change
    /// what the game does, and what belongs to the process rather than to a run.
    /// </summary>
    static readonly HashSet<string> NotRunState =
    [
        // The process's log: its file, whether it also goes to the console (set once by the program), its
        // last lines, a console found broken, and the captures tests open around their own code.
        "Nestbreaker.Engine.Log._file",
        "Nestbreaker.Engine.Log.<ToConsole>k__BackingField",
        "Nestbreaker.Engine.Log.Captures",
        "Nestbreaker.Engine.Log.Recent",
        "Nestbreaker.Engine.Log._brokenConsole",
        "Nestbreaker.Engine.Log.<FilePath>k__BackingField",
        // The handler that reports an error nothing caught, installed once for the process.
        "Nestbreaker.Engine.CrashReport._installed",
        // Settings of the build, set once by the program: the window's icon, the content folder, the store
        // package, the version.
        "Nestbreaker.Engine.App.<IconPath>k__BackingField",
        "Nestbreaker.Engine.Font.<ContentRoot>k__BackingField",
        "Nestbreaker.Engine.App.<PackageId>k__BackingField",
        "Nestbreaker.Engine.App.<Publisher>k__BackingField",
        "Nestbreaker.Engine.App.<PrivacyPolicyUrl>k__BackingField",
        "Nestbreaker.Engine.App.<Version>k__BackingField",
        // The slots themselves, so that one call resets them all.
        "Nestbreaker.Engine.StaticSlots.All",
        // The seeds' streams, held by the code that draws from them for the whole process: with every
        // slot's reset they start again from the default master seed (Seeds.Restart), not replaced.
        "Nestbreaker.Engine.Seeds.Streams",
        "Nestbreaker.Engine.Seeds.Table",
        "Nestbreaker.Engine.Seeds.<Master>k__BackingField",
        // The keyboard and mouse actions, declared once and held by the code that reads them: with every
        // slot's reset their bindings go back to the defaults (Controls.Restart).
        "Nestbreaker.Engine.Controls.Declared",
        // Registries of the parts an engine system runs, emptied by the system when it starts and stops: a
        // part keeps its place in the list, so the list is emptied, not replaced.
        "Nestbreaker.Engine.AudioSystem.Sources",
        "Nestbreaker.Engine.RenderRegistry.<Cameras>k__BackingField",
        "Nestbreaker.Engine.RenderRegistry.<Renderers>k__BackingField",
        "Nestbreaker.Engine.RenderRegistry.<Lights>k__BackingField",
        "Nestbreaker.Engine.RenderRegistry.<Billboards>k__BackingField",
        "Nestbreaker.Engine.RenderRegistry.<Emitters>k__BackingField",
        "Nestbreaker.Engine.RenderRegistry.<Decals>k__BackingField",
        "Nestbreaker.Engine.RenderRegistry.<Labels>k__BackingField",
        // Defaults written once in code: the atmosphere, the screen effects, the physics material.
        "Nestbreaker.Engine.RenderSettings.Defaults",
        "Nestbreaker.Engine.Desktop.PostProcessor.Defaults",
        "Nestbreaker.Engine.PhysicsMaterial.<Default>k__BackingField",
        // Types, their fields, methods, copy plans and glyph widths, found by reflection or measured once;
        // the physics library's id counter; the replay files' JSON settings.
        "Nestbreaker.Engine.PhysicsSystem.IdCounter",
        "Nestbreaker.Engine.Replays.ReplayJson.s_defaultOptions",
        "Nestbreaker.Engine.Replays.ReplayJson.<Default>k__BackingField",
        "Nestbreaker.Engine.BehaviourTypeInfo.Cache",
        "Nestbreaker.Engine.TemplateCopier.Plans",
        "Nestbreaker.Engine.DelayedCalls.MethodCache",
        "Nestbreaker.Engine.Animation.EventMethods.Cache",
        "Nestbreaker.Engine.Animation.EventMethods.Warned",
        "Nestbreaker.Engine.Interface.GlyphWidths.Tables",
        // Generated pictures, one per recipe (held weakly, while something holds them), and the default
        // font face, kept for the process.
        "Nestbreaker.Engine.TextureGenerator.Made",
        // The assemblies whose code was compiled ahead, and whether the physics library's contact code was:
        // compiled code is the process's, not a run's.
        "Nestbreaker.Engine.CodeWarmup.Warmed",
        "Nestbreaker.Engine.CodeWarmup._physicsWarmed",
        // Whether the C library can hand its free pages back: a fact of the process.
        "Nestbreaker.Engine.Desktop.MemoryReturn._noTrim",
        "Nestbreaker.Engine.Font._default",
        // Sort keys and upload generations: unique for the process, so a backend copy is never taken for another's.
        "Nestbreaker.Engine.RenderIds._next",
        "Nestbreaker.Engine.Desktop.GpuCache._generations",
        // Worker threads of video streams still running, whichever run started them, and link handlers
        // still being waited for.
        "Nestbreaker.Engine.Video.VideoStream._liveWorkers",
        "Nestbreaker.Engine.UrlOpener.Running",
        // Every texture made, weakly, for the census of what is still alive.
        "Nestbreaker.Engine.TextureCensus.All",
        // What the graphics driver offers, asked once.
        "Nestbreaker.Engine.Desktop.GlDepth._missing",
        "Nestbreaker.Engine.Desktop.GlFinish._missing",
        "Nestbreaker.Engine.Desktop.GlAnisotropy._max",
        // The window library's callbacks, installed once for the process, and the events they queue.
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._count",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._overflowed",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._wheel",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._rayKey",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._rayButton",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._rayChar",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue._rayScroll",
        "Nestbreaker.Engine.Desktop.GlfwEventQueue.<Installed>k__BackingField",
        // Meshes, textures, sprites and materials built once from code and shared by every copy.
        "Nestbreaker.Content.Templates.PlayerDisplay._disc",
        "Nestbreaker.Content.Templates.PlayerDisplay._ring",
        "Nestbreaker.Content.Templates.PlayerDisplay._panel",
        "Nestbreaker.Content.Templates.PlayerDisplay._vignette",
        "Nestbreaker.Content.Templates.PlayerDisplay._arrows",
        "Nestbreaker.Content.Templates.PlayerDisplay._diamond",
        "Nestbreaker.Content.Templates.Progression.SettingsPanelTemplate._selected",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._brushed",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._glow",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._box",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._cylinder",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._cylinderLow",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._cone",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts._sphere",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts.<Gunmetal>k__BackingField",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts.<DarkMetal>k__BackingField",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts.<Polymer>k__BackingField",
        "Nestbreaker.Content.Templates.Weapons.WeaponParts.<Chrome>k__BackingField",
        "Nestbreaker.Content.Templates.Aliens.AlienParts.Sphere",
        "Nestbreaker.Content.Templates.Aliens.AlienParts.Capsule",
        "Nestbreaker.Content.Templates.Aliens.AlienParts.Cone",
        "Nestbreaker.Content.Templates.Aliens.AlienParts.Cube",
        "Nestbreaker.Content.Templates.PlayerTemplate.ZeroFriction",
        "Nestbreaker.Content.Templates.Combat.GrenadeTemplates.Bouncy",
        // The player's mission-lost sound, synthesised on first use.
        "Nestbreaker.Content.Templates.PlayerTemplate._missionLost",
        // Synthesised level sounds by name (held weakly, while a level holds them), and the table of how to make each.
        "Nestbreaker.Content.Audio.LevelSounds.Made",
        "Nestbreaker.Content.Audio.LevelSounds.Makers",
        // Behaviour types and their fields by name, found by reflection once.
        "Nestbreaker.Content.Levels.LevelFields._types",
        "Nestbreaker.Content.Levels.LevelFields.Fields",
        // The parser's own setters of a node's place, found by reflection once (templates' nodes keep their places).
        "Nestbreaker.Content.Levels.LevelTemplates.SetStart",
        "Nestbreaker.Content.Levels.LevelTemplates.SetEnd",
    ];

    static readonly string[] Checked = [Layers.Engine, Layers.Desktop, Layers.Game, Layers.Content];

    static bool Constant(FieldInfo f)
    {
        if (f.IsLiteral) return true;
        if (!f.IsInitOnly) return false;
        var t = f.FieldType;
        if (t.IsGenericType && t.GetGenericTypeDefinition().Name is "StaticSlot`1" or "ServiceSlot`1") return true;
        if (t.Name == "ResetAction") return true;
        if (t.IsArray) t = t.GetElementType()!; // a table of values written out in the code
        if (t.IsValueType || t == typeof(string) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t == typeof(Lock) || t == typeof(object)) return true; // a lock's gate holds no state
        if (t.IsInterface && t.IsGenericType && t.Name.StartsWith("IReadOnly", StringComparison.Ordinal)) return true;
        return IsDeclaration(t);
    }

    /// <summary>
    /// A declaration written out once in the code (a setting, a control action): a class whose every
    /// field, its bases' included, is read-only, so nothing in it can change after it is made (what the
    /// player changes lives in the preference store or in slots).
    /// </summary>
    static bool IsDeclaration(Type t)
    {
        if (!t.IsClass || t == typeof(object)) return false;
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) return false;
        return true;
    }

    static IEnumerable<(Type Type, FieldInfo Field)> StaticFields() =>
        from name in Checked
        from type in Layers.Load(name).GetTypes()
        where !type.IsDefined(typeof(CompilerGeneratedAttribute), false) // lambdas' closures and caches
        from f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        select (type, f);

    [Fact]
    public void Every_static_field_is_a_slot_a_constant_or_listed_as_not_a_runs_state()
    {
        var loose = StaticFields()
            .Where(x => !Constant(x.Field) && !NotRunState.Contains($"{x.Type.FullName}.{x.Field.Name}"))
            .Select(x => $"{x.Type.FullName}.{x.Field.Name} ({x.Field.FieldType.Name}{(x.Field.IsInitOnly ? ", readonly" : "")})")
            .ToList();
        Assert.True(loose.Count == 0, "class-wide state outside a StaticSlot:\n" + string.Join("\n", loose));
    }

    /// <summary>Slots that hold a scene object or component for a reason other than a service's.</summary>
    static readonly HashSet<string> HoldsNoScene =
    [
        // The player's template: an object of no scene, copied into each level.
        "Nestbreaker.Content.Templates.PlayerTemplate.TemplateSlot",
    ];

    static bool IsSceneThing(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.FullName is "Nestbreaker.Engine.SceneObject" || IsComponent(t);
    }

    static bool IsComponent(Type t)
    {
        for (var c = t; c != null; c = c.BaseType)
            if (c.FullName == "Nestbreaker.Engine.Component") return true;
        return false;
    }

    [Fact]
    public void A_scene_object_or_component_held_class_wide_is_a_registry_entry_never_a_plain_slot()
    {
        // A plain slot keeps what it holds, and with it its whole scene, alive after the scene unloads; a
        // service slot's entry goes with the scene.
        var held = StaticFields()
            .Where(x => x.Field.FieldType.IsGenericType && x.Field.FieldType.GetGenericTypeDefinition().Name == "StaticSlot`1")
            .Where(x => IsSceneThing(x.Field.FieldType.GetGenericArguments()[0]))
            .Select(x => $"{x.Type.FullName}.{x.Field.Name}")
            .Where(name => !HoldsNoScene.Contains(name))
            .ToList();
        Assert.True(held.Count == 0, "a scene object in a StaticSlot (make it a ServiceSlot):\n" + string.Join("\n", held));
    }

    [Fact]
    public void Every_listed_field_still_exists()
    {
        var all = StaticFields().Select(x => $"{x.Type.FullName}.{x.Field.Name}").ToHashSet();
        Assert.All(NotRunState.Concat(HoldsNoScene), name => Assert.Contains(name, all));
    }
}
