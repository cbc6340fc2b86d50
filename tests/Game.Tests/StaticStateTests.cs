using System.Reflection;
using System.Runtime.CompilerServices;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Tests;

/// <summary>Class-wide state of the game lives in static slots, which reset without being listed anywhere.</summary>
public class StaticStateTests
{
    static class Declared
    {
        public static readonly StaticSlot<int> Count = new(7);
        public static readonly StaticSlot<List<string>> Names = StaticSlot<List<string>>.Fresh(() => ["first"]);
        public static readonly StaticSlot<Action?> Callback = new(null);
    }

    [Fact]
    public void A_newly_declared_slot_is_reset_with_no_list_naming_it()
    {
        var before = Declared.Names.Value;
        Declared.Count.Value = 3;
        Declared.Names.Value.Add("second");
        Declared.Callback.Value = () => { };

        StaticSlots.ResetAll();

        Assert.Equal(7, Declared.Count.Value);
        Assert.Equal(["first"], Declared.Names.Value);
        Assert.NotSame(before, Declared.Names.Value); // a fresh default, not the one the test filled
        Assert.Null(Declared.Callback.Value);
    }

    [Fact]
    public void A_default_that_cannot_be_made_is_logged_and_the_other_slots_still_reset()
    {
        bool fail = false;
        var broken = StaticSlot<int>.Fresh(() => fail ? throw new InvalidOperationException("no default") : 1);
        var other = new StaticSlot<string>("default");
        other.Value = "changed";
        fail = true;
        try
        {
            using var log = Log.Capture();
            StaticSlots.ResetAll();
            Assert.Equal("default", other.Value);
            Assert.Contains(log.Lines, l => l.Contains("could not be reset") && l.Contains("no default"));
        }
        finally
        {
            fail = false; // the slot stays registered: later resets must succeed
        }
    }

    /// <summary>
    /// Static fields that are not state: caches of built-once assets and lookups that never change what the
    /// game does. Everything else that can change must be a slot.
    /// </summary>
    static readonly HashSet<string> Caches =
    [
        // Meshes, textures, sprites and materials built once from code and shared by every copy.
        "Nestbreaker.Content.Templates.PlayerDisplay._disc",
        "Nestbreaker.Content.Templates.PlayerDisplay._ring",
        "Nestbreaker.Content.Templates.PlayerDisplay._panel",
        "Nestbreaker.Content.Templates.PlayerDisplay._vignette",
        "Nestbreaker.Content.Templates.PlayerDisplay._arrows",
        "Nestbreaker.Content.Templates.PlayerDisplay._diamond",
        "Nestbreaker.Content.Templates.Combat.GrenadeTemplates.Bouncy",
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
        // The player's mission-lost sound, synthesised on first use.
        "Nestbreaker.Content.Templates.PlayerTemplate._missionLost",
        // Synthesised level sounds by name, and the table of how to make each.
        "Nestbreaker.Content.Audio.LevelSounds.Made",
        "Nestbreaker.Content.Audio.LevelSounds.Makers",
        // Behaviour types and their fields by name, found by reflection once.
        "Nestbreaker.Content.Levels.LevelFields._types",
        "Nestbreaker.Content.Levels.LevelFields.Fields",
        // The parser's own setters of a node's place, found by reflection once (templates' nodes keep their places).
        "Nestbreaker.Content.Levels.LevelTemplates.SetStart",
        "Nestbreaker.Content.Levels.LevelTemplates.SetEnd",
    ];

    static readonly Assembly[] GameAssemblies = [typeof(Tags).Assembly, typeof(Nestbreaker.Content.GameContent).Assembly];

    static bool Constant(FieldInfo f)
    {
        if (f.IsLiteral) return true;
        if (!f.IsInitOnly) return false;
        var t = f.FieldType;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(StaticSlot<>)) return true;
        if (t.IsArray) t = t.GetElementType()!; // a table of values written out in the code
        if (t.IsValueType || t == typeof(string) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)) return true;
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

    [Fact]
    public void Every_static_field_of_the_game_assemblies_is_a_slot_a_constant_or_a_listed_cache()
    {
        var loose = new List<string>();
        foreach (var assembly in GameAssemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue; // lambdas' closures and caches
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    string name = $"{type.FullName}.{f.Name}";
                    if (Constant(f) || Caches.Contains(name)) continue;
                    loose.Add($"{name} ({f.FieldType.Name}{(f.IsInitOnly ? ", readonly" : "")})");
                }
            }
        Assert.True(loose.Count == 0, "class-wide state outside a StaticSlot:\n" + string.Join("\n", loose));
    }

    [Fact]
    public void Every_listed_cache_still_exists()
    {
        var all = GameAssemblies.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Select(f => $"{t.FullName}.{f.Name}")).ToHashSet();
        Assert.All(Caches, c => Assert.Contains(c, all));
    }
}
