/*
 * Builds objects from JSON text by reflection. The fill overload that takes a target parses the
 * text, insists on an object at the top, then hands the root to fillObject, which walks the target
 * type's members rather than the JSON's keys, looks each one up with find and stores what convert
 * makes of it. Convert and fillObject call each other for nested records, extending a path string
 * that error messages quote. Bad JSON ends in JsonFormatException, while a member type that cannot
 * be filled ends in NotSupportedException. Calls share only the cached member lists, the parse
 * options and the keep marker.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace PowderRun.Platform.Net;

/// <summary>
/// Fills a record from a JSON object by field name: public fields and settable properties, matched
/// case-sensitively first and then ignoring case; keys the JSON lacks keep the record's own defaults,
/// keys the record lacks are ignored. Numbers fill any numeric field (a fraction going into an integer
/// field is truncated toward zero; a value outside the field's range is an error), arrays fill T[] and
/// List&lt;T&gt;, objects fill nested records and Dictionary&lt;string, T&gt;. A JSON null leaves a value-type
/// field at its default. Anything malformed or of the wrong kind throws <see cref="JsonFormatException"/>.
/// </summary>
public static class JsonReader
{
    /// <summary>
    /// Deeper nesting fails in the parser, which also bounds the recursion between convert and
    /// fillObject.
    /// </summary>
    static readonly JsonDocumentOptions options = new() { MaxDepth = 64 };
    /// <summary>
    /// Reflection over a type is done once; the dictionary is concurrent so that threads may read
    /// JSON at the same time.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Slot[]> slotCache = new();
    /// <summary>
    /// Compared by reference. Null cannot play this part because it is a real value for strings,
    /// nullable fields and other references.
    /// </summary>
    static readonly object keep = new(); // "leave the field as it is"

    /// <summary>
    /// A field or a property behind the same two delegates. Both take the owner as object, so a
    /// write to a struct lands in its box.
    /// </summary>
    sealed record Slot(string name, Type type, Func<object, object?> get, Action<object, object?> set);

    /// <summary>A new <typeparamref name="T"/> filled from <paramref name="json"/>.</summary>
    public static T fromJson<T>(string json) where T : new() => fill(json, new T());

    /// <summary>The same as <see cref="fromJson{T}"/>.</summary>
    public static T fill<T>(string json) where T : new() => fill(json, new T());

    /// <summary>Fills <paramref name="target"/> from <paramref name="json"/> and returns it (a struct is returned filled).</summary>
    public static T fill<T>(string json, T target)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var doc = parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonFormatException("$: expected a JSON object at the top, found " + describe(root.ValueKind), "$");
        // A struct is boxed once here and the setters change that box, which is unboxed on return;
        // a class is simply the caller's own object. The runtime type is used, so members of a
        // derived class are filled too. If a later value throws, members already set on a class
        // stay set.
        object boxed = target;
        try { fillObject(root, boxed, boxed.GetType(), "$"); }
        catch (InvalidOperationException e)
        {
            // the per-value checks below name the exact place; this only keeps any other decoding fault the documented error
            throw new JsonFormatException("$: unreadable value (" + e.Message + ")", "$", e);
        }
        return (T)boxed;
    }

    static JsonDocument parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new JsonFormatException("empty JSON text");
        try { return JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            var msg = e.Message;
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new JsonFormatException($"malformed JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {msg}", null, e);
        }
    }

    static void fillObject(JsonElement obj, object target, Type type, string path)
    {
        foreach (var slot in slotsOf(type))
        {
            if (!find(obj, slot.name, path, out var value)) continue;
            // Read first so that a nested record can be filled in place. For a nested struct this
            // is a boxed copy, which is why the result must be stored back below.
            var current = slot.get(target);
            var converted = convert(value, slot.type, path + "." + slot.name, current);
            if (!ReferenceEquals(converted, keep)) slot.set(target, converted);
        }
    }

    /// <summary>
    /// An exact match wins wherever it stands, and among repeated exact keys the last one counts.
    /// Only without one does the scan take the first key that differs in case: for a field "score",
    /// {"Score":1,"SCORE":2} gives 1.
    /// </summary>
    static bool find(JsonElement obj, string name, string path, out JsonElement value)
    {
        bool found;
        // the exact lookup compares the keys' decoded text, and so fails on a key that has none
        try { found = obj.TryGetProperty(name, out value); }
        catch (InvalidOperationException) { throw new JsonFormatException(path + ": a key is not valid text (a lone surrogate escape)", path); }
        if (found) return true;
        foreach (var p in obj.EnumerateObject())
            if (string.Equals(nameOf(p, path), name, StringComparison.OrdinalIgnoreCase)) { value = p.Value; return true; }
        return false;
    }

    // JSON may escape half of a surrogate pair ("\udc00"), which is no text at all: the documented error, not the decoder's
    static string nameOf(JsonProperty p, string path)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { throw new JsonFormatException(path + ": a key is not valid text (a lone surrogate escape)", path); }
    }

    /// <summary>
    /// Callers check for a JSON string first, so an InvalidOperationException here can only mean
    /// undecodable text.
    /// </summary>
    static string text(JsonElement e, string path)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException) { throw new JsonFormatException(path + ": the string is not valid text (a lone surrogate escape)", path); }
    }

    /// <summary>
    /// Returns the value to store, or keep. The existing value matters only to nested records:
    /// arrays, lists and dictionaries are built anew and replace what the field held.
    /// </summary>
    static object? convert(JsonElement e, Type t, string path, object? existing)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // Null leaves an int alone but overwrites an int? or a string with null, even when the
        // record had given it a default.
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType && underlying == null ? keep : null;
        if (underlying != null) t = underlying;

        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? text(e, path) : wrong(path, "a string", e);
        if (t == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => wrong(path, "true or false", e) };
        if (t.IsEnum) return toEnum(e, t, path);
        if (isNumeric(t)) return e.ValueKind == JsonValueKind.Number ? toNumber(e, t, path) : wrong(path, "a number", e);

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) throw new NotSupportedException("JSON cannot fill multi-dimensional array " + t);
            if (e.ValueKind != JsonValueKind.Array) return wrong(path, "an array", e);
            var elem = t.GetElementType()!;
            var array = Array.CreateInstance(elem, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var v = convert(item, elem, path + "[" + i + "]", null);
                // New array elements already hold their default, so skipping is enough: [1,null,3]
                // into int[] gives 1, 0, 3.
                if (!ReferenceEquals(v, keep)) array.SetValue(v, i);
                i++;
            }
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array) return wrong(path, "an array", e);
            var elem = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var v = convert(item, elem, path + "[" + i + "]", null);
                // A list has no slot waiting, so the default is added explicitly; skipping it
                // would shift later elements.
                list.Add(ReferenceEquals(v, keep) ? Activator.CreateInstance(elem) : v);
                i++;
            }
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object) return wrong(path, "an object", e);
            var elem = t.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var p in e.EnumerateObject())
            {
                var key = nameOf(p, path);
                var v = convert(p.Value, elem, path + "." + key, null);
                // The indexer lets a repeated key overwrite the earlier one, where Add would
                // throw.
                dict[key] = ReferenceEquals(v, keep) ? Activator.CreateInstance(elem) : v;
            }
            return dict;
        }
        // These are faults of the record type, not of the JSON, and show up only when a key with a
        // non-null value reaches such a field.
        if (t == typeof(object) || t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t.IsAbstract)
            throw new NotSupportedException("JSON cannot fill a field of type " + t + " (" + path + ")");

        if (e.ValueKind != JsonValueKind.Object) return wrong(path, "an object", e);
        // a nested record the owner already created keeps its own defaults for absent keys
        var nested = existing ?? create(t, path);
        // Members come from the declared type here, not from the runtime type of the existing
        // object.
        fillObject(e, nested, t, path);
        return nested;
    }

    /// <summary>
    /// Structs need no declared constructor; a class needs a public one without parameters.
    /// </summary>
    static object create(Type t, string path)
    {
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null)
            throw new NotSupportedException("JSON cannot create " + t.Name + " for " + path + ": it has no parameterless constructor");
        return Activator.CreateInstance(t)!;
    }

    static bool isNumeric(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) || t == typeof(decimal);

    /// <summary>
    /// Expects a JSON number. Double parsing can yield infinity for a literal such as 1e999, hence
    /// the finite checks.
    /// </summary>
    static object toNumber(JsonElement e, Type t, string path)
    {
        if (t == typeof(double))
            return e.TryGetDouble(out var d) && double.IsFinite(d) ? d : outOfRange(path, e, t);
        if (t == typeof(float))
        {
            if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) return outOfRange(path, e, t);
            // A finite double can still overflow a float: 1e39 becomes infinity and is refused.
            float f = (float)d;
            return float.IsFinite(f) ? f : outOfRange(path, e, t);
        }
        if (t == typeof(decimal))
        {
            if (e.TryGetDecimal(out var m)) return m;
            return outOfRange(path, e, t);
        }
        // Handled apart because its upper half does not fit the long used below. Whole numbers are
        // read exactly; 3.7 falls through to the double and becomes 3.
        if (t == typeof(ulong))
        {
            if (e.TryGetUInt64(out var u)) return u;
            if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) return outOfRange(path, e, t);
            d = Math.Truncate(d);
            // The bound is 2^64 itself, excluded, because the largest ulong has no exact double.
            return d >= 0 && d < 18446744073709551616.0 ? (ulong)d : outOfRange(path, e, t);
        }

        // signed integers and the small unsigned ones: as a long first, else truncate the real value
        long whole;
        // Trying the long first keeps large whole numbers exact, since a double holds only 53 bits
        // of precision.
        if (!e.TryGetInt64(out whole))
        {
            if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) return outOfRange(path, e, t);
            d = Math.Truncate(d);
            // The limits are uneven because -2^63 is a valid long and 2^63 is not.
            if (d < -9223372036854775808.0 || d >= 9223372036854775808.0) return outOfRange(path, e, t);
            whole = (long)d;
        }
        try
        {
            // ChangeType checks the narrower range: for a byte, 255.9 was truncated to 255 and
            // passes, while 256 overflows and is reported.
            return t == typeof(long) ? whole : Convert.ChangeType(whole, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { return outOfRange(path, e, t); }
    }

    static object toEnum(JsonElement e, Type t, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = text(e, path);
            // Enum.TryParse would also accept digits, so a string such as "2" is turned away
            // first; names match in any case.
            if (s != null && !int.TryParse(s, out _) && Enum.TryParse(t, s, ignoreCase: true, out var named)) return named!;
            throw new JsonFormatException(path + ": \"" + s + "\" is not one of " + string.Join(", ", Enum.GetNames(t)), path);
        }
        // A whole number is taken without checking that a member has that value; a fraction is
        // refused, not truncated.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        return wrong(path, "a " + t.Name + " name or number", e);
    }

    /// <summary>
    /// Never returns; the object return type lets callers use it inside return and conditional
    /// expressions.
    /// </summary>
    static object wrong(string path, string expected, JsonElement found) =>
        throw new JsonFormatException(path + ": expected " + expected + ", found " + describe(found.ValueKind), path);

    static object outOfRange(string path, JsonElement e, Type t) =>
        throw new JsonFormatException(path + ": " + e.GetRawText() + " is out of range for " + t.Name, path);

    static string describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Fields come before properties, inherited ones included. Read-only fields, constants and
    /// indexers are left out, and a property needs a public getter as well as a setter because
    /// fillObject reads it before writing. Init-only properties qualify, as reflection can call
    /// their setters.
    /// </summary>
    static Slot[] slotsOf(Type type) => slotCache.GetOrAdd(type, static t =>
    {
        var slots = new List<Slot>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !f.IsLiteral)
                slots.Add(new Slot(f.Name, f.FieldType, f.GetValue, f.SetValue));
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                slots.Add(new Slot(p.Name, p.PropertyType, p.GetValue, p.SetValue));
        return slots.ToArray();
    });
}
