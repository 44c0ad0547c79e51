using System.Reflection;
using System.Reflection.Emit;
using RivalRoads.Game;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>
/// Delayed calls name their method by a string, found by reflection when the call is scheduled: a name that misses
/// (a method with parameters, one of another class) only shows as an error line when the call is made. This reads the
/// compiled code of every component of the game and the engine for the names it hands to Invoke, and resolves each
/// on its component the way the engine will. (The released, trimmed build keeps those methods through Component's
/// annotation; CI runs that build through the consent question's delayed calls into the menu.)
/// </summary>
public sealed class DelayedCallNamesTests
{
    private static readonly MethodInfo[] Schedulers =
    [
        typeof(Component).GetMethod(nameof(Component.Invoke))!,
        typeof(Component).GetMethod(nameof(Component.IsInvoking))!,
        typeof(Component).GetMethod(nameof(Component.CancelInvoke), [typeof(string)])!,
    ];

    [Fact]
    public void EveryDelayedCallName_ResolvesToAParameterlessMethodOfItsComponent()
    {
        var calls = new List<(Type Component, string Name)>();
        foreach (var type in new[] { typeof(GameStartup).Assembly, typeof(Component).Assembly }.SelectMany(a => a.GetTypes()))
        {
            if (!typeof(Component).IsAssignableFrom(type)) continue;
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                foreach (var name in NamesHandedToInvoke(method))
                    calls.Add((type, name));
        }

        Assert.Contains(calls, c => c.Name == "LoadNextScene"); // the consent question's, which once went missing
        Assert.All(calls, c => Assert.True(DelayedCalls.Find(c.Component, c.Name) is not null, $"{c.Component.Name} has no parameterless method '{c.Name}'"));
    }

    /// <summary>The string constants loaded just before a call to one of the delayed-call methods.</summary>
    private static IEnumerable<string> NamesHandedToInvoke(MethodInfo method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        string? lastString = null;
        for (var i = 0; i < il.Length;)
        {
            var (op, size) = Read(il, i);
            if (op == OpCodes.Ldstr) lastString = method.Module.ResolveString(BitConverter.ToInt32(il, i + op.Size));
            else if ((op == OpCodes.Call || op == OpCodes.Callvirt) && lastString is not null
                     && method.Module.ResolveMethod(BitConverter.ToInt32(il, i + op.Size)) is MethodInfo target && Schedulers.Contains(target))
            {
                yield return lastString;
                lastString = null;
            }
            else if (op != OpCodes.Ldc_R4 && op != OpCodes.Ldarg_0 && op != OpCodes.Ldc_I4_0) lastString = null;
            i += size;
        }
    }

    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private static (OpCode Op, int Size) Read(byte[] il, int at)
    {
        var op = il[at] == 0xFE ? Codes[unchecked((short)(0xFE00 | il[at + 1]))] : Codes[il[at]];
        var operand = op.OperandType switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at + op.Size),
            _ => 4,
        };
        return (op, op.Size + operand);
    }
}
