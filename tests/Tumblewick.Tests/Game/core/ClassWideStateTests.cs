/*
 * Finds the game's public static fields by reflection, dirties each of them and checks that
 * GameMaster.ResetGameState brings them back. The fields are found rather than listed, so a new
 * one is covered as soon as it exists: it must be reset, be named in NotState or fail the test.
 */
using System.Reflection;
using Tumblewick.Game;
using Xunit;

namespace Tumblewick.Tests.Core;

/// <summary>The one reset of the game's class-wide fields, used by the boot, the developer reboot and the test harnesses.</summary>
public class ClassWideStateTests
{
    /// <summary>Class-wide fields that are configuration or hooks set once by the program, not game state.</summary>
    private static readonly HashSet<string> NotState = new(StringComparer.Ordinal)
    {
        "EncryptionHelper.hash", "RandomStageHooks.ClearUnderground", "WorldScenes.randomWorldBuilder", "WorldScenes.randomWorldAhead",
    };

    /// <summary>
    /// Constants, readonly fields and compiler-generated types are left out, and private fields are
    /// not looked at.
    /// </summary>
    private static IEnumerable<FieldInfo> ClassWideFields() =>
        typeof(GameMaster).Assembly.GetTypes().Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !NotState.Contains(f.DeclaringType!.Name + "." + f.Name));

    /// <summary>
    /// Null means that no dirty value is known for the type, and the test then fails with the
    /// field's name. A new field type needs a case here whose value differs from the field's start.
    /// </summary>
    private static object? Dirty(Type t) => t switch
    {
        _ when t == typeof(bool) => true,
        _ when t == typeof(int) || t == typeof(int?) => 4711,
        _ when t == typeof(float) => 47.11f,
        _ when t == typeof(string) => "dirty",
        _ when t.IsArray => Array.CreateInstance(t.GetElementType()!, 3),
        _ when t.IsEnum => Enum.GetValues(t).GetValue(Enum.GetValues(t).Length - 1),
        _ => null,
    };

    [Fact]
    public void The_reset_puts_every_class_wide_field_of_the_game_back_to_its_start()
    {
        // Earlier tests may have left values behind, so a first reset sets the state that counts
        // as the start.
        GameMaster.ResetGameState();
        var fields = ClassWideFields().ToList();
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));
        var missed = new List<string>();
        foreach (var f in fields)
        {
            var dirty = Dirty(f.FieldType);
            Assert.True(dirty != null, $"{f.DeclaringType!.Name}.{f.Name}: a class-wide field of a type this test cannot dirty");
            f.SetValue(null, dirty);
        }
        GameMaster.ResetGameState();
        foreach (var f in fields)
        {
            var now = f.GetValue(null);
            // A reset may build a new array, so arrays are compared by length alone, not by
            // reference or content.
            bool same = now is Array a && start[f] is Array b ? a.Length == b.Length : Equals(now, start[f]);
            if (!same) missed.Add($"{f.DeclaringType!.Name}.{f.Name}");
        }
        Assert.Empty(missed);
        // the fields the stage and the hero keep are among them
        Assert.Contains(fields, f => f.Name == "goalReached");
        Assert.Contains(fields, f => f.Name == "isAlive");
        Assert.Contains(fields, f => f.Name == "fbDmg");
        Assert.Contains(fields, f => f.Name == "shakeAmount");
    }
}
