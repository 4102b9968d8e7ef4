/*
 * Resolves one step of a path against public members by reflection, then reads or writes through
 * what it found. Find returns a MemberInfo, from the cache or from Search, and callers hand that
 * to ValueType, Read or Write. Element steps go by the holder's runtime type instead: array, list
 * and dictionary cases come first, then a public indexer found by Indexer. An exception thrown
 * inside a reflected getter, setter or indexer comes back as a PathError that names the place. The
 * cache is the shared state, and Gate guards it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// Reading and writing one step of a path by reflection, over public Members only. Lookups are
/// cached per type and name, so a script that polls a value every frame pays for the search once.
/// </summary>
static class MemberAccess
{
    /// <summary>
    /// Held during the search as well as the lookup, so two threads asking for the same member do
    /// not both search.
    /// </summary>
    static readonly object Gate = new();
    /// <summary>
    /// The key includes the static flag because the same name can be looked up both ways on one
    /// type. A null value records a name that was not found, so a repeated miss costs no new
    /// search.
    /// </summary>
    static readonly Dictionary<(Type, string, bool), MemberInfo?> Members = new();

    /// <summary>The public field or property named <paramref name="name"/>, the most derived one when a class hides another.</summary>
    public static MemberInfo? Find(Type type, string name, bool isStatic)
    {
        lock (Gate)
        {
            if (Members.TryGetValue((type, name, isStatic), out var cached)) return cached;
            var found = Search(type, name, isStatic);
            Members[(type, name, isStatic)] = found;
            return found;
        }
    }

    [UnconditionalSuppressMessage(DriverReflection.Category, "IL2070", Justification = DriverReflection.GameAssembliesRooted)]
    [UnconditionalSuppressMessage(DriverReflection.Category, "IL2075", Justification = DriverReflection.GameAssembliesRooted)]
    static MemberInfo? Search(Type type, string name, bool isStatic)
    {
        // DeclaredOnly limits each pass to one class's own members, so the walk up the base types
        // decides which wins. Inherited static members are found by the same walk.
        var flags = BindingFlags.Public | BindingFlags.DeclaredOnly | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        for (var t = type; t != null; t = t.BaseType)
        {
            // Within one class a field is tried before a property.
            if (t.GetField(name, flags) is { } field) return field;
            // Filtering the list avoids the ambiguity exception GetProperty(name) gives when
            // indexer overloads share a name. A property without a public getter is passed over,
            // even when the caller wants to write it.
            foreach (var property in t.GetProperties(flags))
                if (property.Name == name && property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true })
                    return property;
        }
        return null;
    }

    [UnconditionalSuppressMessage(DriverReflection.Category, "IL2070", Justification = DriverReflection.GameAssembliesRooted)]
    public static bool HasMethod(Type type, string name, bool isStatic) =>
        type.GetMethods(BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance))
            .Any(m => m.Name == name);

    /// <summary>
    /// The cast holds because Search returns nothing but fields and properties.
    /// </summary>
    public static Type ValueType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>
    /// The holder is null for a static member.
    /// </summary>
    public static object? Read(MemberInfo member, object? holder, PathSpot where)
    {
        try
        {
            return member is FieldInfo f ? f.GetValue(holder) : ((PropertyInfo)member).GetValue(holder);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new PathError($"reading {where} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    public static void Write(MemberInfo member, object? holder, object? value, PathSpot where)
    {
        try
        {
            // A PathError thrown in this switch is no TargetInvocationException, so it leaves the
            // method unchanged.
            switch (member)
            {
                // Must precede the general field case, which would otherwise try to set const and
                // readonly fields.
                case FieldInfo { IsLiteral: true } or FieldInfo { IsInitOnly: true }:
                    throw new PathError($"{where} is read-only");
                case FieldInfo f:
                    // When the holder is a boxed struct this changes the box alone; ObjectPath.Set
                    // then writes the box back into its owner.
                    f.SetValue(holder, value);
                    break;
                case PropertyInfo p when p.SetMethod is { IsPublic: true }:
                    p.SetValue(holder, value);
                    break;
                default:
                    throw new PathError($"{where} is read-only");
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new PathError($"setting {where} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    /// <summary>The element type an indexer of <paramref name="holder"/> takes and gives, for converting a value to set.</summary>
    public static Type ElementType(object holder, PathStep step)
    {
        var type = holder.GetType();
        if (type.IsArray) return type.GetElementType()!;
        // A List of float with step [2] gives float. Without a matching indexer the answer is
        // object.
        return Indexer(type, step is PathStep.Key ? typeof(string) : typeof(int))?.PropertyType ?? typeof(object);
    }

    public static object? ReadElement(object holder, PathStep step, PathSpot where)
    {
        try
        {
            switch (step)
            {
                case PathStep.Index(var i) when holder is Array { Rank: 1 } array:
                    // Only the upper bound is tested, because the path parser accepts no sign in a
                    // position. With 3 elements, [3] is refused and [2] is the last.
                    return i < array.Length ? array.GetValue(i) : throw OutOfRange(i, array.Length, where);
                case PathStep.Index(var i) when holder is IList list:
                    return i < list.Count ? list[i] : throw OutOfRange(i, list.Count, where);
                case PathStep.Key(var key) when holder is IDictionary dictionary:
                    // Contains is asked first because a Dictionary read through IDictionary
                    // returns null for a missing key, which would look like a stored null.
                    return dictionary.Contains(key) ? dictionary[key] : throw new PathError($"{where} has no key \"{key}\"");
                case PathStep.Index(var i):
                    // Also serves a Dictionary keyed by int, since the dictionary case above takes
                    // quoted keys only. A missing key there throws KeyNotFoundException, reported
                    // below as "does not exist".
                    return (Indexer(holder.GetType(), typeof(int)) ?? throw NotIndexable(holder, where)).GetValue(holder, [i]);
                case PathStep.Key(var key):
                    return (Indexer(holder.GetType(), typeof(string)) ?? throw NotIndexable(holder, where)).GetValue(holder, [key]);
                default:
                    throw new InvalidOperationException("not an element step");
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new PathError($"{where}{step} does not exist");
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new PathError($"reading {where}{step} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    public static void WriteElement(object holder, PathStep step, object? value, PathSpot where)
    {
        try
        {
            switch (step)
            {
                case PathStep.Index(var i) when holder is Array { Rank: 1 } array:
                    if (i >= array.Length) throw OutOfRange(i, array.Length, where);
                    array.SetValue(value, i);
                    break;
                case PathStep.Index(var i) when holder is IList { IsReadOnly: false } list:
                    // Writing replaces an element and does not append: an index equal to Count is
                    // refused.
                    if (i >= list.Count) throw OutOfRange(i, list.Count, where);
                    list[i] = value;
                    break;
                case PathStep.Key(var key) when holder is IDictionary { IsReadOnly: false } dictionary:
                    // Unlike ReadElement there is no Contains check, so a Dictionary gains a key
                    // it lacked.
                    dictionary[key] = value;
                    break;
                default:
                    // Read-only lists and dictionaries arrive here too. A missing indexer and one
                    // without a public setter give the same read-only error.
                    var indexer = Indexer(holder.GetType(), step is PathStep.Key ? typeof(string) : typeof(int));
                    if (indexer?.SetMethod is not { IsPublic: true }) throw new PathError($"{where}{step} is read-only");
                    indexer.SetValue(holder, value, [step is PathStep.Index(var n) ? n : ((PathStep.Key)step).Name]);
                    break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new PathError($"setting {where}{step} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    /// <summary>
    /// The parameter type must match exactly: an indexer taking long is not found for a position. A
    /// public getter is required even when the caller means to write.
    /// </summary>
    [UnconditionalSuppressMessage(DriverReflection.Category, "IL2070", Justification = DriverReflection.GameAssembliesRooted)]
    static PropertyInfo? Indexer(Type type, Type keyType) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(p => p.GetIndexParameters() is [var only] && only.ParameterType == keyType && p.GetMethod is { IsPublic: true });

    static PathError OutOfRange(int index, int count, PathSpot where) =>
        new($"index {index} is outside {where} ({count} item{(count == 1 ? "" : "s")})");

    static PathError NotIndexable(object holder, PathSpot where) =>
        new($"{where} ({DriverValues.TypeName(holder.GetType())}) cannot be indexed");
}
