using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Boundaries;

/// <summary>
/// The scripts and the content reach the outside world only through the platform. The build's ban
/// list names what a developer is likely to reach for; this reads what the compiler actually wrote
/// into the two assemblies and allows only pure .NET: collections, maths, text, and the compiler's
/// own helpers for iterators and string formatting. An async method's builder, a clock, a timer or
/// a socket fails here even when no source line names it.
/// </summary>
public sealed class ScriptLayerReferencesTests
{
    /// <summary>Namespaces whose every type is pure computation.</summary>
    private static readonly string[] PureNamespaces =
    [
        "System.Collections.Generic", "System.Collections.ObjectModel", "System.Numerics", "System.Linq",
        "System.Text", "System.Globalization", "System.Diagnostics.CodeAnalysis",
    ];

    /// <summary>Types allowed one by one, with the members allowed of them; null allows every member.</summary>
    private static readonly Dictionary<string, string[]?> AllowedTypes = new()
    {
        // The language's own types.
        ["System.Object"] = null, ["System.ValueType"] = null, ["System.Enum"] = null, ["System.Array"] = null,
        ["System.String"] = null, ["System.Boolean"] = null, ["System.Byte"] = null, ["System.Char"] = null,
        ["System.Int16"] = null, ["System.UInt16"] = null, ["System.Int32"] = null, ["System.UInt32"] = null,
        ["System.Int64"] = null, ["System.UInt64"] = null, ["System.Single"] = null, ["System.Double"] = null,
        ["System.Decimal"] = null, ["System.Nullable`1"] = null, ["System.Type"] = null, ["System.Delegate"] = null,
        ["System.MulticastDelegate"] = null, ["System.Attribute"] = null, ["System.AttributeUsageAttribute"] = null,
        ["System.AttributeTargets"] = null, ["System.FlagsAttribute"] = null, ["System.ObsoleteAttribute"] = null,
        ["System.ParamArrayAttribute"] = null, ["System.RuntimeFieldHandle"] = null, ["System.RuntimeTypeHandle"] = null,
        ["System.Action"] = null, ["System.Action`1"] = null, ["System.Action`2"] = null, ["System.Action`3"] = null,
        ["System.Func`1"] = null, ["System.Func`2"] = null, ["System.Func`3"] = null, ["System.Func`4"] = null,
        ["System.Comparison`1"] = null, ["System.Predicate`1"] = null, ["System.EventHandler"] = null,
        ["System.EventHandler`1"] = null, ["System.EventArgs"] = null, ["System.IDisposable"] = null,
        ["System.IEquatable`1"] = null, ["System.IComparable`1"] = null, ["System.IFormatProvider"] = null,
        ["System.ValueTuple`2"] = null, ["System.ValueTuple`3"] = null, ["System.ValueTuple`4"] = null,
        ["System.Span`1"] = null, ["System.ReadOnlySpan`1"] = null, ["System.Memory`1"] = null,
        ["System.MemoryExtensions"] = null, ["System.Index"] = null, ["System.Range"] = null,
        ["System.Lazy`1"] = null, ["System.StringComparison"] = null, ["System.StringComparer"] = null,
        ["System.StringSplitOptions"] = null, ["System.MidpointRounding"] = null, ["System.HashCode"] = null,
        ["System.TimeSpan"] = null, ["System.BitConverter"] = null, ["System.Buffer"] = null,
        // Maths.
        ["System.Math"] = null, ["System.MathF"] = null,
        // Errors a script throws or catches.
        ["System.Exception"] = null, ["System.ArgumentException"] = null, ["System.ArgumentNullException"] = null,
        ["System.ArgumentOutOfRangeException"] = null, ["System.InvalidOperationException"] = null,
        ["System.NotSupportedException"] = null, ["System.IndexOutOfRangeException"] = null,
        ["System.FormatException"] = null, ["System.KeyNotFoundException"] = null, ["System.OverflowException"] = null,
        // Non-generic collection interfaces that generic collections implement.
        ["System.Collections.IEnumerable"] = null, ["System.Collections.IEnumerator"] = null,
        ["System.Collections.ICollection"] = null, ["System.Collections.IList"] = null,
        // The compiler's helpers: attributes it emits, string interpolation, iterator and field set-up.
        ["System.Runtime.CompilerServices.DefaultInterpolatedStringHandler"] = null,
        ["System.Runtime.CompilerServices.RuntimeHelpers"] = ["InitializeArray", "EnsureSufficientExecutionStack", "CreateSpan"],
        ["System.Runtime.CompilerServices.Unsafe"] = ["As", "Add", "AsRef"],
        ["System.Runtime.CompilerServices.IsExternalInit"] = null,
        ["System.Runtime.InteropServices.MemoryMarshal"] = ["Cast", "CreateSpan", "CreateReadOnlySpan", "GetReference"],
        ["System.Runtime.InteropServices.CollectionsMarshal"] = ["AsSpan"],
        ["System.Diagnostics.DebuggableAttribute"] = null, ["System.Diagnostics.DebuggableAttribute+DebuggingModes"] = null,
        ["System.Diagnostics.DebuggerHiddenAttribute"] = null, ["System.Diagnostics.DebuggerBrowsableAttribute"] = null,
        ["System.Diagnostics.DebuggerBrowsableState"] = null, ["System.Diagnostics.DebuggerStepThroughAttribute"] = null,
        ["System.Diagnostics.Debug"] = ["Assert"],
        ["System.Reflection.MemberInfo"] = ["get_Name"],
        // Iterators read the thread they were made on; the content finds its settings file beside the program.
        ["System.Environment"] = ["get_CurrentManagedThreadId", "get_NewLine"],
        ["System.AppContext"] = ["get_BaseDirectory"],
        ["System.Threading.Volatile"] = null,
        // Path joins and splits strings; its temporary-file members touch the disk.
        ["System.IO.Path"] = ["Combine", "Join", "GetFileName", "GetFileNameWithoutExtension", "GetExtension",
            "GetDirectoryName", "TrimEndingDirectorySeparator", "IsPathRooted", "HasExtension", "ChangeExtension",
            "get_DirectorySeparatorChar", "DirectorySeparatorChar", "AltDirectorySeparatorChar"],
    };

    public static TheoryData<string> ScriptAssemblies() =>
        [typeof(DataGame).Assembly.Location, typeof(GameContent).Assembly.Location];

    [Theory]
    [MemberData(nameof(ScriptAssemblies))]
    public void ScriptsAndContentUseNothingOutsideTheAllowList(string assemblyPath)
    {
        string[] breaches = Breaches(assemblyPath);

        Assert.True(breaches.Length == 0,
            $"{System.IO.Path.GetFileName(assemblyPath)} uses what the script layer may not:\n  " + string.Join("\n  ", breaches));
    }

    [Fact]
    public void TheCheckFindsThreadsFilesAndClocksInTheEngineItself()
    {
        // The platform may use all of these; were the check blind to them it would pass anything.
        string[] breaches = Breaches(typeof(World).Assembly.Location);

        Assert.Contains(breaches, b => b.StartsWith("System.Threading.Thread", StringComparison.Ordinal));
        Assert.Contains(breaches, b => b.StartsWith("System.IO.File", StringComparison.Ordinal));
        Assert.Contains(breaches, b => b.StartsWith("System.Diagnostics.Stopwatch", StringComparison.Ordinal));
        Assert.Contains(breaches, b => b.StartsWith("Jitter2.", StringComparison.Ordinal));
    }

    private static string[] Breaches(string assemblyPath) =>
        ExternalReferences.Of(assemblyPath, name => name.StartsWith("CityDrive.", StringComparison.Ordinal))
            .Where(reference => !Allowed(reference))
            .Select(reference => reference.ToString())
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToArray();

    private static bool Allowed(ExternalReferences.Reference reference)
    {
        if (IsCompilerAttribute(reference.Type)) return true;
        if (PureNamespaces.Any(space => reference.Type.StartsWith(space + ".", StringComparison.Ordinal))) return true;
        if (!AllowedTypes.TryGetValue(reference.Type, out string[]? members)) return false;
        return members == null || reference.Member == null || members.Contains(reference.Member);
    }

    /// <summary>The attributes the compiler writes on its own (nullability, iterators, records, inline arrays).</summary>
    private static bool IsCompilerAttribute(string type) =>
        (type.StartsWith("System.Runtime.CompilerServices.", StringComparison.Ordinal)
         || type.StartsWith("System.Runtime.Versioning.", StringComparison.Ordinal)
         || type.StartsWith("System.Reflection.Assembly", StringComparison.Ordinal))
        && type.EndsWith("Attribute", StringComparison.Ordinal)
        && !type.Contains("Async", StringComparison.Ordinal);
}
