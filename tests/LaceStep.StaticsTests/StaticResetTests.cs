using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;

namespace LaceStep.StaticsTests;

/// <summary>
/// The game keeps its shared state in static fields, and test hosts start many games in one
/// process. Every such field must come back to its program-start value when the game's statics are
/// reset, or one game leaks into the next. The check loads a private copy of the engine and the game,
/// so "program start" really is a fresh process as far as they are concerned, plays a level there,
/// resets, and compares every non-readonly static field of the game with what it held at load.
/// </summary>
public class StaticResetTests
{
    [Fact]
    public void Every_static_field_of_the_game_returns_to_its_start_value_after_a_played_level_and_a_reset()
    {
        var context = new PrivateGameContext();
        try
        {
            Assembly game = context.LoadFromAssemblyName(new AssemblyName("LaceStep"));
            Assembly engine = context.LoadFromAssemblyName(new AssemblyName("LaceStep.Engine"));
            Assert.NotSame(typeof(LaceStep.App.GameStatics).Assembly, game);

            var fields = StaticFields(game);
            Assert.NotEmpty(fields);
            var atStart = fields.Select(f => Fingerprint.Of(f.GetValue(null))).ToArray();

            PlayALevel(engine, game);
            Invoke(game, "LaceStep.App.GameStatics", "ResetAll");

            var wrong = new List<string>();
            for (int i = 0; i < fields.Count; i++)
            {
                string now = Fingerprint.Of(fields[i].GetValue(null));
                if (now != atStart[i])
                {
                    wrong.Add($"{Name(fields[i])}: {Short(atStart[i])} at start, {Short(now)} after the reset");
                }
            }

            Assert.True(wrong.Count == 0, "Static state that a reset does not restore:\n" + string.Join("\n", wrong));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Boots the game on a quiet in-memory runtime and plays ten seconds with a few presses.</summary>
    private static void PlayALevel(Assembly engine, Assembly game)
    {
        Type logType = engine.GetType("LaceStep.Engine.Diagnostics.GameLog", throwOnError: true)!;
        object log = Activator.CreateInstance(logType)!;
        logType.GetProperty("EchoToStandardError")!.SetValue(log, false);
        Type storeType = engine.GetType("LaceStep.Engine.Storage.MemoryKeyValueStore", throwOnError: true)!;
        Type optionsType = engine.GetType("LaceStep.Engine.Core.RuntimeOptions", throwOnError: true)!;
        object options = Activator.CreateInstance(optionsType)!;
        optionsType.GetProperty("Log")!.SetValue(options, log);
        optionsType.GetProperty("Store")!.SetValue(options, Activator.CreateInstance(storeType));
        Type hostType = engine.GetType("LaceStep.Engine.Hosting.HeadlessHost", throwOnError: true)!;
        // The host is the engine's own test driver, not part of its public face: reached by reflection.
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        object host = Activator.CreateInstance(hostType, any, null, [options], null)!;
        object runtime = hostType.GetProperty("Runtime", any)!.GetValue(host)!;
        var frames = hostType.GetMethod("Frames", any)!;
        var tap = hostType.GetMethod("Tap", any)!;

        // With the start-up scene, so that its statics are checked too.
        Invoke(game, "LaceStep.App.GameBoot", "Start", runtime, true, false);
        for (int i = 0; i < 10; i++)
        {
            frames.Invoke(host, [30, 1f / 60f]);
            tap.Invoke(host, [20, 1f / 60f]);
        }
    }

    private static void Invoke(Assembly assembly, string typeName, string method, params object[] args) =>
        assembly.GetType(typeName, throwOnError: true)!.GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, args);

    /// <summary>
    /// Non-readonly static fields of the game, including those of the closed generic types it uses.
    /// Compiler caches of lambdas are left out: they hold no game state.
    /// </summary>
    private static List<FieldInfo> StaticFields(Assembly game)
    {
        var types = new HashSet<Type>();
        foreach (Type type in game.GetTypes())
        {
            if (!type.IsGenericTypeDefinition)
            {
                types.Add(type);
            }

            for (Type? b = type.BaseType; b is not null; b = b.BaseType)
            {
                if (b.IsConstructedGenericType && b.Assembly == game && !b.ContainsGenericParameters)
                {
                    types.Add(b);
                }
            }
        }

        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<FieldInfo>();
        foreach (Type type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.FullName!.Contains("<>", StringComparison.Ordinal))
            {
                continue;
            }

            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (FieldInfo field in type.GetFields(all))
            {
                if (!field.IsInitOnly && !field.IsLiteral && !field.Name.StartsWith("<>", StringComparison.Ordinal))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }

    private static string Short(string fingerprint) => fingerprint.Length <= 100 ? fingerprint : fingerprint[..100] + "...";

    private static string Name(FieldInfo field)
    {
        string name = field.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            name = name[1..name.IndexOf('>')];
        }

        return $"{field.DeclaringType!.FullName}.{name}";
    }

    /// <summary>Loads the engine and the game afresh; everything else comes from the test's own context.</summary>
    private sealed class PrivateGameContext() : AssemblyLoadContext("static-reset-check", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) => name.Name is "LaceStep" or "LaceStep.Engine"
            ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"))
            : null;
    }

    /// <summary>
    /// A printable summary of a value that two equal states share: values by value, collections
    /// by their items, delegates by their count, objects by their fields, a few levels deep.
    /// </summary>
    private static class Fingerprint
    {
        private const int MaxDepth = 4;

        public static string Of(object? value)
        {
            var text = new StringBuilder();
            Write(text, value, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
            return text.ToString();
        }

        private static void Write(StringBuilder text, object? value, int depth, HashSet<object> seen)
        {
            switch (value)
            {
                case null:
                    text.Append("null");
                    return;
                case string s:
                    text.Append('"').Append(s).Append('"');
                    return;
                case IFormattable f when value.GetType().IsPrimitive || value is Enum or decimal:
                    text.Append(f.ToString(null, CultureInfo.InvariantCulture));
                    return;
                case bool b:
                    text.Append(b);
                    return;
                case Delegate d:
                    text.Append("delegate x").Append(d.GetInvocationList().Length);
                    return;
                case Task:
                    text.Append("a task");
                    return;
            }

            Type type = value.GetType();
            if (!type.IsValueType && !seen.Add(value))
            {
                text.Append("(seen)");
                return;
            }

            if (depth >= MaxDepth)
            {
                text.Append(type.Name);
                return;
            }

            if (value is IEnumerable items)
            {
                text.Append(type.Name).Append('[');
                int n = 0;
                foreach (object? item in items)
                {
                    if (n++ > 0)
                    {
                        text.Append(", ");
                    }

                    Write(text, item, depth + 1, seen);
                }

                text.Append(']');
                return;
            }

            text.Append(type.Name).Append('{');
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                text.Append(field.Name).Append('=');
                Write(text, field.GetValue(value), depth + 1, seen);
                text.Append(' ');
            }

            text.Append('}');
        }
    }
}
