using System.Numerics;
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Model matrices of the instances drawn this frame, in one GPU buffer read by the instanced program at
/// <see cref="ShaderSources.InstanceModelLocation"/> (four vec4 columns). A System.Numerics matrix's
/// memory is the column-major form of its transpose, which is the GL matrix of the same transform, so the
/// matrices are copied as they are.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    private const int GlFloat = 0x1406;
    private const int Stride = 64;

    private Matrix4x4* data;
    private int capacity;
    private uint vbo;
    private int vboCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public int Add(in Matrix4x4 m)
    {
        Reserve(Count + 1);
        data[Count] = m;
        return Count++;
    }

    /// <summary>Makes room for <paramref name="count"/> matrices and sets the count (new ones are to be <see cref="Set"/>).</summary>
    public void Resize(int count)
    {
        Reserve(count);
        Count = count;
    }

    public void Set(int index, in Matrix4x4 m) => data[index] = m;

    /// <summary>Sends this frame's matrices to the GPU (the buffer grows as needed).</summary>
    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        if (vbo == 0 || vboCapacity < Count)
        {
            if (vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(vbo);
            }

            vboCapacity = capacity;
            vbo = Rlgl.LoadVertexBuffer(null, vboCapacity * Stride, true);
        }

        Rlgl.UpdateVertexBuffer(vbo, data, Count * Stride, 0);
    }

    /// <summary>Points the bound vertex array's instance attributes at the matrices from <paramref name="first"/> on.</summary>
    public void BindFrom(int first)
    {
        Rlgl.EnableVertexBuffer(vbo);
        for (var column = 0; column < 4; column++)
        {
            var location = (uint)(ShaderSources.InstanceModelLocation + column);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, (first * Stride) + (column * 16));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    private void Reserve(int needed)
    {
        if (needed <= capacity)
        {
            return;
        }

        var next = Math.Max(256, capacity);
        while (next < needed)
        {
            next *= 2;
        }

        data = (Matrix4x4*)NativeMemory.Realloc(data, (nuint)(next * Stride));
        capacity = next;
    }

    public void Free()
    {
        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vbo = 0;
        }

        NativeMemory.Free(data);
        data = null;
        capacity = 0;
        Count = 0;
    }
}
