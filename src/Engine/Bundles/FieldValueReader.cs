/*
 * Fills the fields of template components from JSON. Each named field is looked up through
 * SerializedFields, its value is converted by a recursive dispatch on the field's type, and the
 * result is set by reflection. References to objects resolve through the id map handed in, which
 * must already hold the whole template, while asset references load from this bundle or another
 * loaded one. Conversion signals a bad value by throwing, and the loop over the fields catches
 * that per field, so one bad value does not stop the rest.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Bundles;

/// <summary>
/// Turns the JSON of a serialized field into a value of the field's type: text, numbers, bools, enums
/// (by name or number), colours (<c>[r,g,b(,a)]</c> or <c>"#RRGGBB(AA)"</c>), vectors and quaternions
/// (arrays of numbers), arrays and lists of these, references to objects and components of the same
/// template (<c>{"ref":id}</c>) and references to assets (<c>{"asset":name}</c> in the same bundle, or
/// <c>{"asset":name,"bundle":"common.assetpack"}</c> in a bundle that is loaded already); a field of
/// type object takes either kind of reference.
/// A value that does not fit its field is reported with an error line and the field keeps its value.
/// </summary>
internal sealed class FieldValueReader(AssetBundle bundle, IReadOnlyDictionary<int, object> objects, string context)
{
    public void Apply(Component component, JsonElement fields)
    {
        // The run-time type is used, so fields declared by the most derived class are found too.
        Type type = component.GetType();
        foreach (JsonProperty field in fields.EnumerateObject())
        {
            System.Reflection.FieldInfo? info = SerializedFields.Find(type, field.Name);
            if (info is null)
            {
                Log.Warning($"{context}: {type.FullName} has no field \"{field.Name}\"; the value is ignored");
                continue;
            }
            try
            {
                // SetValue runs only after the whole value has been read, so a failure halfway
                // through a list leaves the field as it was.
                info.SetValue(component, Read(info.FieldType, field.Value));
            }
            catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or FormatException or OverflowException)
            {
                Log.Error($"{context}: field \"{type.FullName}.{field.Name}\": {ex.Message}");
            }
        }
    }

    /// <exception cref="InvalidDataException">the value does not fit the type</exception>
    public object? Read(Type type, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and nullable value types; a plain int or Vector3 has no
            // null to hold.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw new InvalidDataException($"null does not fit a {type.Name}");
            return null;
        }
        // An int? field is read as an int from here on; reflection accepts the boxed int for the
        // nullable field.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Mismatch(type, value);
        // Must stand before the IsPrimitive test: bool is primitive too, and ReadNumber would
        // refuse true and false.
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Mismatch(type, value);
        if (type.IsEnum)
            return ReadEnum(type, value);
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(type, value);
        if (type == typeof(Color))
            return ReadColor(value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return ReadVector(type, value);
        // Elements go through Read again, so nested arrays work; arrays of more than one dimension
        // end at the final throw.
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(type.GetElementType()!, value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type, value);
        // Must come before the reference case, because SceneObject and object fields accept both
        // forms and the presence of "asset" decides between them. A Component field cannot name an
        // asset, so it goes on to ReadReference.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out JsonElement asset)
            && (typeof(Asset).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(object)))
            return ReadAsset(type, asset, value);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(object))
            return ReadReference(type, value);
        throw new InvalidDataException($"fields of type {type.FullName} cannot be loaded from a template");
    }

    private static InvalidDataException Mismatch(Type type, JsonElement value) =>
        new($"{value.GetRawText()} does not fit a {type.Name}");

    private static object ReadEnum(Type type, JsonElement value)
    {
        // The number is not compared with the declared members, so combined flag values are
        // accepted.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number))
            return Enum.ToObject(type, number);
        // Enum.TryParse also takes numeric text such as "3", which the first-character tests turn
        // away; numbers must be JSON numbers. It returns false for an empty string, so the index
        // [0] is not reached then. Names are case-sensitive.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out object? parsed)
            && !char.IsAsciiDigit(value.GetString()![0]) && value.GetString()![0] != '-')
            return parsed;
        throw new InvalidDataException($"{value.GetRawText()} is not a value of {type.Name}");
    }

    private static object ReadNumber(Type type, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw Mismatch(type, value);
        if (type == typeof(float))
            return value.GetSingle();
        if (type == typeof(double))
            return value.GetDouble();
        if (type == typeof(decimal))
            return value.GetDecimal();
        // Has its own branch because values above long.MaxValue would fail the TryGetInt64 used
        // for the other integer types. A negative number is a mismatch.
        if (type == typeof(ulong))
            return value.TryGetUInt64(out ulong big) ? big : throw Mismatch(type, value);
        // Convert.ChangeType cannot produce the two pointer types, and char is not accepted as a
        // number. TryGetInt64 also refuses fractions, so 1.5 does not fit an int field.
        if (type == typeof(char) || type == typeof(IntPtr) || type == typeof(UIntPtr) || !value.TryGetInt64(out long whole))
            throw Mismatch(type, value);
        // The conversion is range-checked: 300 for a byte field throws OverflowException, which
        // Apply reports while the field keeps its value.
        return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
    }

    private static Color ReadColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            uint bits = 0;
            // The length test limits the digits to 6 or 8, and AllowHexSpecifier alone permits no
            // sign or spaces.
            bool parsed = text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bits);
            if (!parsed)
                throw new InvalidDataException($"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            // Six digits are shifted up to make room for an opaque alpha: "#FF8000" becomes
            // 0xFF8000FF, which gives red 1, green about 0.5, blue 0 and alpha 1.
            if (text.Length == 7)
                bits = (bits << 8) | 0xFF;
            return new Color((bits >> 24) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        }
        // Any length but 3 is checked against 4, so a wrong array is reported as needing four
        // numbers. Components are used as written, not divided by 255.
        float[] c = Numbers(value, value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 ? 3 : 4, typeof(Color));
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    /// <summary>A <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Vector4"/> or <see cref="Quaternion"/>.</summary>
    public static object ReadVector(Type type, JsonElement value)
    {
        if (type == typeof(Vector2))
        {
            float[] v = Numbers(value, 2, type);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] v = Numbers(value, 3, type);
            return new Vector3(v[0], v[1], v[2]);
        }
        // Only Vector4 and Quaternion are expected here. A quaternion is scaled to unit length, so
        // [0,0,0,2] becomes (0,0,0,1); a Vector4 keeps its values.
        float[] f = Numbers(value, 4, type);
        return type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    /// <summary>
    /// Returns exactly count floats or throws, so callers can index without checking. A non-number
    /// element is reported with the whole array, to show where it stood.
    /// </summary>
    private static float[] Numbers(JsonElement value, int count, Type type)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new InvalidDataException($"a {type.Name} is written as {count} numbers, not {value.GetRawText()}");
        var numbers = new float[count];
        int i = 0;
        foreach (JsonElement n in value.EnumerateArray())
            numbers[i++] = n.ValueKind == JsonValueKind.Number ? n.GetSingle() : throw Mismatch(type, value);
        return numbers;
    }

    private Array ReadArray(Type element, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Mismatch(element.MakeArrayType(), value);
        Array array = Array.CreateInstance(element, value.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
            array.SetValue(Read(element, item), i++);
        return array;
    }

    private IList ReadList(Type listType, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Mismatch(listType, value);
        Type element = listType.GetGenericArguments()[0];
        // The constructor argument is the capacity, not the length: the list starts empty and is
        // filled by Add.
        var list = (IList)Activator.CreateInstance(listType, value.GetArrayLength())!;
        foreach (JsonElement item in value.EnumerateArray())
            list.Add(Read(element, item));
        return list;
    }

    private object? ReadReference(Type type, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out JsonElement id) || !id.TryGetInt32(out int key))
            throw new InvalidDataException($"a reference to a {type.Name} is written as {{\"ref\":id}}, not {value.GetRawText()}");
        // The tree is complete before any field is filled, so an id may belong to an object that
        // comes later in the JSON.
        if (!objects.TryGetValue(key, out object? target))
            throw new InvalidDataException($"there is no object or component with id {key} in the template");
        // An id may name an object or a component, so the kind is checked here; a field of type
        // object accepts either.
        if (!type.IsInstanceOfType(target))
            throw new InvalidDataException($"id {key} is a {target.GetType().Name}, not a {type.Name}");
        return target;
    }

    private object? ReadAsset(Type type, JsonElement asset, JsonElement value)
    {
        string name = asset.ValueKind == JsonValueKind.String ? asset.GetString()! : throw Mismatch(type, value);
        AssetBundle? source = bundle;
        if (value.TryGetProperty("bundle", out JsonElement other))
        {
            string otherName = other.ValueKind == JsonValueKind.String ? other.GetString()! : throw Mismatch(type, value);
            // The bundle's own name resolves to itself directly, without needing FindLoaded to
            // know it.
            source = otherName == bundle.Name ? bundle : AssetBundle.FindLoaded(otherName);
            if (source is null)
            {
                // An unloaded bundle is only a warning, and the null returned is a normal result:
                // the field is set to null, unlike a failed conversion, which leaves it unchanged.
                Log.Warning($"{context}: asset \"{name}\" of bundle \"{otherName}\" is not available, since that bundle is not loaded");
                return null;
            }
        }
        return source.LoadAsset(name, type);
    }
}
