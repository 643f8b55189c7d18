using System.Reflection;
using System.Reflection.Emit;
using Palisade.Scenes;

namespace Palisade.Tests;

/// <summary>
/// The game's rooms (one namespace per folder) use each other in one direction only: a room may name
/// the types of its own level and of the levels below it, never of a level above. The order is the one
/// docs/architecture.md draws.
/// </summary>
public class RoomOrderTests
{
    // Highest first.
    private static readonly string[][] _levels =
    [
        ["Scenes"],
        ["Village", "Battle", "Ui", "Campaign"],
        // The ground, what stands on it and the camera over it: the grid marks the items' footprints, the
        // walker moves an item over it, and an item's drag takes the camera's gesture event, which carries the item.
        ["Items", "Grid", "Input"],
        ["Audio"],
        ["Data"],
    ];

    private static readonly Assembly _game = typeof(PalisadeGame).Assembly;

    [Fact]
    public void No_room_names_a_type_of_a_room_above_it()
    {
        var offences = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in _game.GetTypes())
        {
            int? from = LevelOf(type);
            if (from == null) continue;
            foreach (var used in NamedTypes(type))
            {
                int? to = LevelOf(used);
                if (to != null && to < from) offences.Add($"{Outermost(type).FullName} names {Outermost(used).FullName}");
            }
        }
        Assert.True(offences.Count == 0, "A lower room names a higher one:\n" + string.Join("\n", offences));
    }

    [Fact]
    public void Every_game_namespace_is_a_room_of_the_order()
    {
        var unplaced = _game.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Palisade.", StringComparison.Ordinal) == true && LevelOf(t) == null)
            .Select(t => t.Namespace!).Distinct().ToList();
        Assert.Empty(unplaced);
    }

    // The scan sees a type however it is named: in a field, a signature, a body, a lambda, an iterator or
    // a generic argument. Each row is a use the code really makes.
    [Theory]
    [InlineData("Palisade.Village.SceneManager", "Palisade.Items.BaseItemScript")]
    [InlineData("Palisade.Scenes.VillageScene", "Palisade.Village.SceneManager")]
    [InlineData("Palisade.Ui.ItemOptionsWindowScript", "Palisade.Village.SceneManager")]
    [InlineData("Palisade.Battle.AttackerScript", "Palisade.Audio.SoundManager")]
    public void The_scan_finds_uses_in_bodies(string user, string used)
    {
        var type = _game.GetType(user, throwOnError: true)!;
        var named = _game.GetTypes().Where(t => Outermost(t) == type).SelectMany(NamedTypes).Select(t => Outermost(t).FullName).ToHashSet();
        Assert.Contains(used, named);
    }

    private static int? LevelOf(Type type)
    {
        var ns = Outermost(type).Namespace;
        if (ns == null || !ns.StartsWith("Palisade.", StringComparison.Ordinal)) return null;
        var room = ns["Palisade.".Length..].Split('.')[0];
        for (int level = 0; level < _levels.Length; level++)
            if (_levels[level].Contains(room)) return level;
        return null;
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>Every type of the game's assembly that the type's declaration or code names.</summary>
    private static IEnumerable<Type> NamedTypes(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            while (t.HasElementType) t = t.GetElementType()!;
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var argument in t.GetGenericArguments()) Add(argument);
            if (t.IsGenericParameter) return;
            if (t.IsGenericType) t = t.GetGenericTypeDefinition();
            if (t.Assembly == _game) found.Add(t);
        }

        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var field in type.GetFields(all)) Add(field.FieldType);
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method is MethodInfo info) Add(info.ReturnType);
            foreach (var parameter in method.GetParameters()) Add(parameter.ParameterType);
            var body = method.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in MembersIn(method, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                    case MethodBase m:
                        Add(m.DeclaringType);
                        if (m is MethodInfo mi) { Add(mi.ReturnType); foreach (var a in mi.GetGenericArguments()) Add(a); }
                        break;
                }
            }
        }
        return found;
    }

    private static readonly Dictionary<short, OpCode> _opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The fields, methods and types that the method's instructions refer to by token.</summary>
    private static IEnumerable<MemberInfo> MembersIn(MethodBase method, byte[] il)
    {
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = _opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    int token = BitConverter.ToInt32(il, at);
                    MemberInfo? member = null;
                    try { member = method.Module.ResolveMember(token, typeArguments, methodArguments); }
                    catch (ArgumentException) { }
                    if (member != null) yield return member;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: at += 8; break;
                default: at += 4; break;
            }
        }
    }
}
