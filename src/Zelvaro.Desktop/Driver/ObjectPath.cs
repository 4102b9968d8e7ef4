/*
 * Turns a dotted text into a class and a list of steps, then follows the steps on live objects to
 * read a value, set one or call a method. Parse is the way in: Tokenize cuts up the text and
 * GameTypes.Find settles how many leading names form the class. Get, Set and Call start with a
 * null holder, which stands for the class itself, and each value read becomes the holder of the
 * next step. MemberAccess does the reading and writing, DriverValues converts the JSON. Nothing
 * from a walk is stored in the path, so each use reads the objects afresh.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// A path into the running game: a class of the game's assemblies, a static member of it, then
/// fields, properties and indexers — "MainMenu.Agent.vehicleSetting[3].price". Public members only.
/// </summary>
sealed class ObjectPath
{
    /// <summary>
    /// Parse passes at least one step, and the first is a member name. Set and Call count on this
    /// when they take the last step without checking for an empty list.
    /// </summary>
    ObjectPath(string text, Type root, IReadOnlyList<PathStep> steps)
    {
        Text = text;
        Root = root;
        Steps = steps;
    }

    public string Text { get; }
    public Type Root { get; }
    public IReadOnlyList<PathStep> Steps { get; }

    public static ObjectPath Parse(string text)
    {
        var tokens = Tokenize(text);
        // Names stop counting at the first bracket, so in A.b[3].c only A and b are considered for
        // the class.
        var leadingNames = tokens.TakeWhile(t => t is PathStep.Member).Cast<PathStep.Member>().Select(m => m.Name).ToList();
        if (leadingNames.Count == 0) throw new PathError($"a path starts with a class name: {text}");
        // The longest dotted prefix that names a class wins, so full names work beside simple ones.
        for (var length = leadingNames.Count - 1; length >= 1; length--)
        {
            // Starting one short of all the names leaves at least one for the member.
            // Race.Car.speed tries Race.Car first, then Race; if the first is a class, the steps
            // are just .speed.
            var type = GameTypes.Find(string.Join('.', leadingNames.Take(length)));
            if (type != null) return new ObjectPath(text, type, tokens.Skip(length).ToArray());
        }
        // With a single name the loop above never ran, so this lookup tells a class lacking its
        // member from an unknown name.
        if (leadingNames.Count == 1 && GameTypes.Find(leadingNames[0]) != null)
            throw new PathError($"a path needs a class and a static member (Class.member): {text}");
        throw new PathError($"no class named {leadingNames[0]} in the game's assemblies");
    }

    /// <summary>
    /// Empty text gives an empty list, which Parse then refuses.
    /// </summary>
    static List<PathStep> Tokenize(string text)
    {
        var steps = new List<PathStep>();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                var close = text.IndexOf(']', i);
                if (close < 0) throw Malformed(text, "an unclosed [");
                // Blanks inside the brackets are dropped, so [ 3 ] equals [3].
                var inside = text[(i + 1)..close].Trim();
                // The length test keeps a lone quote from counting as both the opening and the
                // closing one. Otherwise the text must be plain digits that fit an int: [-1] and
                // [+1] are refused, and MemberAccess relies on positions not being negative.
                if (inside.Length >= 2 && inside[0] == '"' && inside[^1] == '"') steps.Add(new PathStep.Key(inside[1..^1]));
                else if (int.TryParse(inside, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
                    steps.Add(new PathStep.Index(index));
                else throw Malformed(text, $"[{inside}] is neither a position nor a quoted key");
                i = close + 1;
                // The dot after a bracket is consumed here, because the name branch below expects
                // to start on a name's first character.
                if (i < text.Length && text[i] == '.') i++;
                continue;
            }
            var start = i;
            while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_')) i++;
            // Reached when no character could be consumed, as at the second dot of a..b. Without
            // the throw the loop would never advance.
            if (i == start) throw Malformed(text, $"unexpected '{text[i]}'");
            steps.Add(new PathStep.Member(text[start..i]));
            // A name may be followed by a dot, an opening bracket or the end of the text.
            if (i < text.Length)
            {
                if (text[i] == '.')
                {
                    i++;
                    if (i == text.Length) throw Malformed(text, "it ends with a dot");
                }
                else if (text[i] != '[') throw Malformed(text, $"unexpected '{text[i]}'");
            }
        }
        return steps;
    }

    static PathError Malformed(string text, string why) => new($"malformed path {text}: {why}");

    /// <summary>The path's text up to (not including) step <paramref name="stepCount"/>.</summary>
    public string Prefix(int stepCount)
    {
        // Uses the simple class name, so messages can be shorter than Text. For
        // MainMenu.Agent.vehicleSetting[3].price, Prefix(0) is MainMenu and Prefix(2) is
        // MainMenu.Agent.vehicleSetting.
        var sb = new StringBuilder(Root.Name);
        for (var i = 0; i < stepCount; i++) sb.Append(Steps[i]);
        return sb.ToString();
    }

    /// <summary>The value the path leads to.</summary>
    public object? Get()
    {
        object? holder = null;
        for (var i = 0; i < Steps.Count; i++)
        {
            // Each value is checked just before it is used as a holder, not after the last step,
            // so a path may validly end in null.
            if (i > 0) holder = RequireObject(holder, i);
            holder = ReadStep(holder, i);
        }
        return holder;
    }

    /// <summary>
    /// The step count is how many steps led to the value, so the message names exactly the part
    /// that is missing. The nullOnTheWay flag lets a caller tell this from a path that is simply
    /// wrong.
    /// </summary>
    object RequireObject(object? value, int stepCount)
    {
        if (value == null) throw new PathError($"{Prefix(stepCount)} is null", nullOnTheWay: true);
        // A destroyed object is still a non-null reference, so it needs its own test.
        if (value is Object o && !Object.IsAlive(o)) throw new PathError($"{Prefix(stepCount)} is destroyed", nullOnTheWay: true);
        return value;
    }

    object? ReadStep(object? holder, int index)
    {
        var step = Steps[index];
        if (step is PathStep.Member(var name))
        {
            var (member, isStatic) = FindMember(holder, index, name);
            return MemberAccess.Read(member, isStatic ? null : holder, new PathSpot(this, index + 1));
        }
        if (holder == null) throw new PathError($"{Prefix(index)} is a class; give a static member before {step}");
        // The spot stops before this step, since the element errors name the collection or append
        // the step themselves. For a member it includes the step.
        return MemberAccess.ReadElement(holder, step, new PathSpot(this, index));
    }

    (MemberInfo Member, bool IsStatic) FindMember(object? holder, int index, string name)
    {
        // Only the first step is static. Later ones use the value's runtime type, so members of a
        // derived class are reachable through a base-typed field.
        var isStatic = index == 0;
        var type = isStatic ? Root : holder!.GetType();
        var member = MemberAccess.Find(type, name, isStatic);
        if (member != null) return (member, isStatic);
        var where = index == 0 ? Root.Name : $"{Prefix(index)} ({DriverValues.TypeName(type)})";
        if (MemberAccess.HasMethod(type, name, isStatic)) throw new PathError($"{name} of {where} is a method: use \"call\"");
        throw new PathError($"{where} has no public {(isStatic ? "static " : "")}field or property {name}");
    }

    /// <summary>Sets the field, property or element at the end of the path, converting the JSON value to its type.</summary>
    public object? Set(JsonElement value)
    {
        // Every holder on the way is kept: a struct (a Vector3, say) is changed as a copy and must
        // be written back into whatever holds it, up to the first object that is not a struct.
        var holders = new object?[Steps.Count];
        // holders[i] is the object that step i applies to; holders[0] stays null for the class.
        // The last step is not read, only written.
        for (var i = 1; i < Steps.Count; i++) holders[i] = RequireObject(ReadStep(holders[i - 1], i - 1), i);

        var last = Steps.Count - 1;
        var converted = WriteStep(last, holders[last], value);
        // For Hero.Main.position.x, with position a struct in a class object, x is set in the
        // boxed copy holders[2]. The loop writes that box to position on holders[1], then stops
        // because holders[1] is not a value type.
        for (var i = last; i > 0 && holders[i] is { } written && written.GetType().IsValueType; i--)
            WriteStepValue(i - 1, holders[i - 1], written);
        return converted;
    }

    object? WriteStep(int index, object? holder, JsonElement value)
    {
        var step = Steps[index];
        Type target;
        if (step is PathStep.Member(var name)) target = MemberAccess.ValueType(FindMember(holder, index, name).Member);
        else if (holder == null) throw new PathError($"{Prefix(index)} is a class; give a static member before {step}");
        else target = MemberAccess.ElementType(holder, step);
        // The target type comes from the member's declaration or the holder's indexer, and
        // conversion comes before the write.
        var converted = DriverValues.ConvertTo(value, target, Prefix(index + 1));
        WriteStepValue(index, holder, converted);
        return converted;
    }

    /// <summary>
    /// Takes a value already of the right type, so Set can use it both for the converted value and
    /// for putting changed structs back.
    /// </summary>
    void WriteStepValue(int index, object? holder, object? value)
    {
        var step = Steps[index];
        if (step is PathStep.Member(var name))
        {
            var (member, isStatic) = FindMember(holder, index, name);
            MemberAccess.Write(member, isStatic ? null : holder, value, new PathSpot(this, index + 1));
        }
        else MemberAccess.WriteElement(holder!, step, value, new PathSpot(this, index));
    }

    /// <summary>Calls the public method the path ends with; the overload is chosen by the number and kinds of the arguments.</summary>
    [UnconditionalSuppressMessage(DriverReflection.Category, "IL2075", Justification = DriverReflection.GameAssembliesRooted)]
    public object? Call(IReadOnlyList<JsonElement> args)
    {
        if (Steps[^1] is not PathStep.Member(var name)) throw new PathError($"{Text} does not end with a method name");
        // A single step means a static method of the class; with more, the method is an instance
        // one on whatever the earlier steps lead to.
        var isStatic = Steps.Count == 1;
        object? target = null;
        if (!isStatic)
        {
            object? holder = null;
            // Stops before the last step, which names the method and is not read.
            for (var i = 0; i < Steps.Count - 1; i++)
            {
                if (i > 0) holder = RequireObject(holder, i);
                holder = ReadStep(holder, i);
            }
            // Unlike in Get, the final value must exist, because the method is invoked on it.
            target = RequireObject(holder, Steps.Count - 1);
        }
        var type = isStatic ? Root : target!.GetType();
        // FlattenHierarchy is needed to see static methods inherited from base classes.
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        // Generic method definitions are left out, as they cannot be invoked without type
        // arguments.
        var methods = type.GetMethods(flags).Where(m => m.Name == name && !m.ContainsGenericParameters).ToArray();
        if (methods.Length == 0)
            throw new PathError($"{Prefix(Steps.Count - 1)} ({DriverValues.TypeName(type)}) has no public {(isStatic ? "static " : "")}method {name}");

        MethodInfo? best = null;
        object?[]? bestArgs = null;
        var bestCost = int.MaxValue;
        foreach (var method in methods)
        {
            // The lowest total cost wins. On a tie the strict comparison keeps the method that
            // came first in the list.
            if (TryBind(method, args, out var bound, out var cost) && cost < bestCost)
            {
                best = method;
                bestArgs = bound;
                bestCost = cost;
            }
        }
        if (best == null)
        {
            var kinds = string.Join(", ", args.Select(a => a.ValueKind.ToString().ToLowerInvariant()));
            throw new PathError($"no overload of {Text} takes ({kinds})");
        }
        try
        {
            return best.Invoke(target, bestArgs);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // A plain DriverError, not a PathError: the path was resolved and it was the called
            // method that failed.
            throw new DriverError($"{Text} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    /// <summary>
    /// On false, bound may be partly filled and cost incomplete; Call uses them only after true.
    /// </summary>
    static bool TryBind(MethodInfo method, IReadOnlyList<JsonElement> args, out object?[] bound, out int cost)
    {
        var parameters = method.GetParameters();
        bound = new object?[parameters.Length];
        cost = 0;
        if (args.Count > parameters.Length) return false;
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if (parameter.ParameterType.IsByRef) return false;
            if (i >= args.Count)
            {
                // Missing trailing arguments take their defaults and add no cost. Given one
                // number, F(int a) and F(int a, int b = 2) therefore cost the same, and the first
                // listed is called.
                if (!parameter.HasDefaultValue) return false;
                bound[i] = parameter.DefaultValue;
                continue;
            }
            if (!DriverValues.TryConvert(args[i], parameter.ParameterType, out bound[i], out var argCost)) return false;
            cost += argCost;
        }
        return true;
    }
}
