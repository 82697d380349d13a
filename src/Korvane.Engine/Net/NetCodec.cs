/*
 * Chooses how a value is written and read from its compile-time type. The first use of NetCodec
 * for a type asks BuiltInCodecs for a pair of delegates and keeps them in static fields, one pair
 * per type. Later writes and reads, such as those for remote call arguments, go straight through
 * these delegates. Register fills the pair for other types or replaces a built-in one, so both
 * peers must register matching encodings.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// How a value of type <typeparamref name="T"/> goes on the wire, used for the arguments of remote calls
/// and by <see cref="NetWriter.Write{T}"/>/<see cref="NetReader.Read{T}"/>. Built in:
/// <list type="bullet">
/// <item><c>bool</c>, <c>byte</c>, <c>sbyte</c>: one byte; <c>short</c>, <c>ushort</c>: two bytes little-endian.</item>
/// <item><c>int</c>: its 32 bits as a packed unsigned integer (0..127 one byte, negative values five);
/// <c>uint</c>: packed. <c>long</c>, <c>ulong</c>: eight bytes little-endian.</item>
/// <item><c>float</c>, <c>double</c>: four and eight bytes; <c>Vector2/3/4</c>, <c>Quaternion</c>: their floats in order.</item>
/// <item><c>string</c>: packed UTF-8 byte count then the bytes (null as ""); <c>byte[]</c>: packed length then the bytes.</item>
/// <item>enums: their underlying integer as above; <see cref="NetIdentity"/>: its packed network id, 0 for none.</item>
/// </list>
/// Other types are registered once at start-up with <see cref="Register"/>.
/// </summary>
public static class NetCodec<T>
{
    /// <summary>
    /// Null means the type has no encoding yet. Static fields of a generic class exist separately
    /// for each T, so this needs no dictionary.
    /// </summary>
    private static Action<NetWriter, T>? writer;
    private static Func<NetReader, T>? reader;

    /// <summary>
    /// An unsupported type leaves both fields null instead of throwing, because an exception here
    /// would make the type unusable and Register could no longer help.
    /// </summary>
    static NetCodec()
    {
        var (w, r) = BuiltInCodecs.For<T>();
        writer = w;
        reader = r;
    }

    public static bool IsRegistered => writer is not null && reader is not null;

    /// <summary>Gives the type its encoding; call it at start-up, before any session runs.</summary>
    public static void Register(Action<NetWriter, T> write, Func<NetReader, T> read)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        writer = write;
        reader = read;
    }

    /// <summary>
    /// The encoding follows T, not the object's runtime type: a value passed through a variable of
    /// a base type uses the base type's encoding.
    /// </summary>
    public static void Write(NetWriter w, T value) =>
        (writer ?? throw new InvalidOperationException($"{typeof(T).Name} has no network encoding; register one with NetCodec<{typeof(T).Name}>.Register."))(w, value);

    /// <summary>
    /// No type tag is added to the value, so the reader must ask for the same types in the same
    /// order as they were written.
    /// </summary>
    public static T Read(NetReader r) =>
        (reader ?? throw new InvalidOperationException($"{typeof(T).Name} has no network encoding; register one with NetCodec<{typeof(T).Name}>.Register."))(r);
}

internal static class BuiltInCodecs
{
    /// <summary>
    /// Returns two nulls for a type it does not know. Matches are exact, so a nullable int or a
    /// class derived from NetIdentity gets no built-in encoding.
    /// </summary>
    public static (Action<NetWriter, T>? Write, Func<NetReader, T>? Read) For<T>()
    {
        var t = typeof(T);
        // Enums must be caught first: their type never equals that of their underlying integer, so
        // the tests below would all miss them.
        if (t.IsEnum)
        {
            return EnumCodec<T>();
        }

        // Held as plain Delegate because the compiler cannot see that, say, T is bool inside the
        // branch that has just tested for it.
        Delegate? w = null;
        Delegate? r = null;
        if (t == typeof(bool))
        {
            w = (Action<NetWriter, bool>)((x, v) => x.WriteBool(v));
            r = (Func<NetReader, bool>)(x => x.ReadBool());
        }
        else if (t == typeof(byte))
        {
            w = (Action<NetWriter, byte>)((x, v) => x.WriteByte(v));
            r = (Func<NetReader, byte>)(x => x.ReadByte());
        }
        else if (t == typeof(sbyte))
        {
            w = (Action<NetWriter, sbyte>)((x, v) => x.WriteSByte(v));
            r = (Func<NetReader, sbyte>)(x => x.ReadSByte());
        }
        else if (t == typeof(short))
        {
            w = (Action<NetWriter, short>)((x, v) => x.WriteInt16(v));
            r = (Func<NetReader, short>)(x => x.ReadInt16());
        }
        else if (t == typeof(ushort))
        {
            w = (Action<NetWriter, ushort>)((x, v) => x.WriteUInt16(v));
            r = (Func<NetReader, ushort>)(x => x.ReadUInt16());
        }
        else if (t == typeof(int))
        {
            w = (Action<NetWriter, int>)((x, v) => x.WritePackedInt32(v));
            r = (Func<NetReader, int>)(x => x.ReadPackedInt32());
        }
        else if (t == typeof(uint))
        {
            w = (Action<NetWriter, uint>)((x, v) => x.WritePackedUInt32(v));
            r = (Func<NetReader, uint>)(x => x.ReadPackedUInt32());
        }
        else if (t == typeof(long))
        {
            w = (Action<NetWriter, long>)((x, v) => x.WriteInt64(v));
            r = (Func<NetReader, long>)(x => x.ReadInt64());
        }
        else if (t == typeof(ulong))
        {
            w = (Action<NetWriter, ulong>)((x, v) => x.WriteUInt64(v));
            r = (Func<NetReader, ulong>)(x => x.ReadUInt64());
        }
        else if (t == typeof(float))
        {
            w = (Action<NetWriter, float>)((x, v) => x.WriteSingle(v));
            r = (Func<NetReader, float>)(x => x.ReadSingle());
        }
        else if (t == typeof(double))
        {
            w = (Action<NetWriter, double>)((x, v) => x.WriteDouble(v));
            r = (Func<NetReader, double>)(x => x.ReadDouble());
        }
        else if (t == typeof(string))
        {
            w = (Action<NetWriter, string>)((x, v) => x.WriteString(v));
            r = (Func<NetReader, string>)(x => x.ReadString());
        }
        else if (t == typeof(byte[]))
        {
            w = (Action<NetWriter, byte[]>)((x, v) => x.WriteBytes(v));
            r = (Func<NetReader, byte[]>)(x => x.ReadBytes());
        }
        else if (t == typeof(Vector2))
        {
            w = (Action<NetWriter, Vector2>)((x, v) => x.WriteVector2(v));
            r = (Func<NetReader, Vector2>)(x => x.ReadVector2());
        }
        else if (t == typeof(Vector3))
        {
            w = (Action<NetWriter, Vector3>)((x, v) => x.WriteVector3(v));
            r = (Func<NetReader, Vector3>)(x => x.ReadVector3());
        }
        else if (t == typeof(Vector4))
        {
            w = (Action<NetWriter, Vector4>)((x, v) => x.WriteVector4(v));
            r = (Func<NetReader, Vector4>)(x => x.ReadVector4());
        }
        else if (t == typeof(Quaternion))
        {
            w = (Action<NetWriter, Quaternion>)((x, v) => x.WriteQuaternion(v));
            r = (Func<NetReader, Quaternion>)(x => x.ReadQuaternion());
        }
        else if (t == typeof(NetIdentity))
        {
            // A null or no longer alive identity is written as 0, so the reading side can get null
            // back. The nullable mark does not exist at run time, so the delegate still matches T.
            w = (Action<NetWriter, NetIdentity?>)((x, v) => x.WritePackedUInt32(v is { IsAlive: true } ? v.netId : 0));
            r = (Func<NetReader, NetIdentity?>)(x => x.ReadIdentity());
        }

        // These casts succeed because each branch built its delegates for exactly the type T
        // stands for; a new branch that pairs the wrong types would fail here, at the first use of
        // that type. Null passes through unchanged.
        return ((Action<NetWriter, T>?)w, (Func<NetReader, T>?)r);
    }

    /// <summary>
    /// Picks the integer form by the enum's size and reinterprets its bits, which avoids boxing and
    /// keeps the sign: an sbyte enum's -1 travels as 255 and comes back as -1. The last arm serves
    /// the eight-byte enums. A number that names no member comes through as it is.
    /// </summary>
    private static (Action<NetWriter, T>, Func<NetReader, T>) EnumCodec<T>() => Unsafe.SizeOf<T>() switch
    {
        1 => (static (x, v) => x.WriteByte(Unsafe.As<T, byte>(ref v)), static x => FromByte<T>(x.ReadByte())),
        2 => (static (x, v) => x.WriteUInt16(Unsafe.As<T, ushort>(ref v)), static x => FromUInt16<T>(x.ReadUInt16())),
        4 => (static (x, v) => x.WritePackedUInt32(Unsafe.As<T, uint>(ref v)), static x => FromUInt32<T>(x.ReadPackedUInt32())),
        _ => (static (x, v) => x.WriteUInt64(Unsafe.As<T, ulong>(ref v)), static x => FromUInt64<T>(x.ReadUInt64())),
    };

    /// <summary>
    /// Gives the value a variable to refer to, since a method's result cannot be passed by ref. T
    /// must be exactly one byte wide, which the size switch ensures; a wider T would read past the
    /// parameter.
    /// </summary>
    private static T FromByte<T>(byte b) => Unsafe.As<byte, T>(ref b);

    private static T FromUInt16<T>(ushort s) => Unsafe.As<ushort, T>(ref s);

    /// <summary>
    /// For an int enum, the bits 0xFFFFFFFF read from the packed form become -1 again.
    /// </summary>
    private static T FromUInt32<T>(uint i) => Unsafe.As<uint, T>(ref i);

    private static T FromUInt64<T>(ulong l) => Unsafe.As<ulong, T>(ref l);
}
