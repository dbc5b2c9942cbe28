using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// Draws a frame's triangles and text with raylib. Triangles are gathered in one open batch and
/// the frame goes out at <see cref="Flush"/>: its vertex and index buffers are uploaded once, then
/// the runs of triangles and the texts between them are drawn in the order they came, so text
/// still lands over or under shapes as drawn. A shape's triangles share its vertices through
/// indices (a fan's centre and rim, a strip's two edges are each stored once), which spares the
/// driver most of its vertex work. Text bytes go through a reused buffer; nothing is allocated
/// per frame once the buffers have grown to the frame's size.
/// </summary>
internal sealed unsafe class RaylibSurface : IDrawSurface, IDisposable
{
    private const float LineSpacing = 1.2f;
    private const int VertexSize = 12;
    private const int IndexSize = sizeof(ushort);
    private const int FirstCapacity = 1 << 15;

    /// <summary>raylib draws indices of 16 bits: the vertices are split into windows this long, each drawn from its own start.</summary>
    private const int WindowLength = ushort.MaxValue + 1;

    /// <summary>Frames take turns over this many GPU buffers, so an upload never waits for the driver to finish drawing the last frame.</summary>
    private const int GpuBuffers = 3;

    private readonly RaylibFonts fonts;
    private BatchVertex[] vertices = new BatchVertex[FirstCapacity];
    private int vertexCount;
    private ushort[] indices = new ushort[2 * FirstCapacity];
    private int indexCount;
    private int windowStart;
    private Command[] commands = new Command[64];
    private int commandCount;
    private byte[] textBytes = new byte[4096];
    private int textLength;
    private byte[] utf8 = new byte[256];
    private Raylib_cs.Color background;
    private Color lastColor = Color.clear;
    private uint lastPacked;
    private readonly uint[] vaos = new uint[GpuBuffers];
    private readonly uint[] vbos = new uint[GpuBuffers];
    private readonly uint[] ebos = new uint[GpuBuffers];
    private readonly int[] vertexCapacities = new int[GpuBuffers];
    private readonly int[] indexCapacities = new int[GpuBuffers];
    private int turn;

    public RaylibSurface(RaylibFonts fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Triangles in the frame drawn last (read by the benchmarks).</summary>
    internal int Triangles { get; private set; }

    /// <summary>Draw calls the frame drawn last took: runs of triangles and texts (read by the benchmarks).</summary>
    internal int DrawCalls { get; private set; }

    public void Clear(Color color)
    {
        vertexCount = 0;
        indexCount = 0;
        windowStart = 0;
        commandCount = 0;
        textLength = 0;
        background = ToRaylib(color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC)
    {
        ref var at = ref Reserve(3, 3, out var first);
        var packedA = Pack(colorA);
        var packedB = colorB == colorA ? packedA : Pack(colorB);
        var packedC = colorC == colorB ? packedB : Pack(colorC);
        at = new BatchVertex(a, packedA);
        Unsafe.Add(ref at, 1) = new BatchVertex(b, packedB);
        Unsafe.Add(ref at, 2) = new BatchVertex(c, packedC);
        ref var index = ref IndexSlot();
        index = first;
        Unsafe.Add(ref index, 1) = (ushort)(first + 1);
        Unsafe.Add(ref index, 2) = (ushort)(first + 2);
        Extend(3, 3);
    }

    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color inner, Color outer)
    {
        if (rim.Length < 2)
        {
            return;
        }
        ref var at = ref OpenFan(centre, rim.Length, inner, outer, out var packedOuter, out var first);
        for (var i = 0; i < rim.Length; i++)
        {
            Unsafe.Add(ref at, i) = new BatchVertex(rim[i], packedOuter);
        }
        CloseFan(first, rim.Length);
    }

    public void Ellipse(Vector2 centre, Vector2 across, Vector2 up, ReadOnlySpan<Vector2> unitRim, Color inner, Color outer)
    {
        if (unitRim.Length < 2)
        {
            return;
        }
        ref var at = ref OpenFan(centre, unitRim.Length, inner, outer, out var packedOuter, out var first);
        for (var i = 0; i < unitRim.Length; i++)
        {
            Unsafe.Add(ref at, i) = new BatchVertex(centre + (across * unitRim[i].X) + (up * unitRim[i].Y), packedOuter);
        }
        CloseFan(first, unitRim.Length);
    }

    /// <summary>Writes a fan's centre and gives the slot of its first rim point, with the rim's colour; <paramref name="first"/> is the centre's index.</summary>
    private ref BatchVertex OpenFan(Vector2 centre, int rimPoints, Color inner, Color outer, out uint packedOuter, out ushort first)
    {
        ref var at = ref Reserve(rimPoints + 1, 3 * (rimPoints - 1), out first);
        var packedInner = Pack(inner);
        packedOuter = inner == outer ? packedInner : Pack(outer);
        at = new BatchVertex(centre, packedInner);
        return ref Unsafe.Add(ref at, 1);
    }

    /// <summary>The triangles centre, rim[i - 1], rim[i] of the fan whose centre is vertex <paramref name="first"/> and rim the ones after it.</summary>
    private void CloseFan(ushort first, int rimPoints)
    {
        ref var index = ref IndexSlot();
        var rim = (ushort)(first + 1);
        for (var i = 1; i < rimPoints; i++)
        {
            index = first;
            Unsafe.Add(ref index, 1) = rim;
            Unsafe.Add(ref index, 2) = (ushort)(rim + 1);
            index = ref Unsafe.Add(ref index, 3);
            rim++;
        }
        Extend(rimPoints + 1, 3 * (rimPoints - 1));
    }

    public void Strip(ReadOnlySpan<Vector2> upper, ReadOnlySpan<Vector2> lower, Color color)
    {
        var quads = upper.Length - 1;
        if (quads <= 0)
        {
            return;
        }
        var points = upper.Length;
        ref var at = ref Reserve(2 * points, 6 * quads, out var first);
        var packed = Pack(color);
        for (var i = 0; i < points; i++)
        {
            Unsafe.Add(ref at, i) = new BatchVertex(upper[i], packed);
            Unsafe.Add(ref at, points + i) = new BatchVertex(lower[i], packed);
        }
        // The same two triangles per step as drawn one by one: up[i-1], up[i], down[i] and up[i-1], down[i], down[i-1].
        ref var index = ref IndexSlot();
        var up = first;
        var down = (ushort)(first + points);
        for (var i = 1; i < points; i++)
        {
            index = up;
            Unsafe.Add(ref index, 1) = (ushort)(up + 1);
            Unsafe.Add(ref index, 2) = (ushort)(down + 1);
            Unsafe.Add(ref index, 3) = up;
            Unsafe.Add(ref index, 4) = (ushort)(down + 1);
            Unsafe.Add(ref index, 5) = down;
            index = ref Unsafe.Add(ref index, 6);
            up++;
            down++;
        }
        Extend(2 * points, 6 * quads);
    }

    /// <summary>
    /// Makes room for <paramref name="vertexRoom"/> more vertices and <paramref name="indexRoom"/>
    /// more indices, growing the arrays (at least doubling them), and gives the first new vertex;
    /// <paramref name="first"/> is its index within the current window, a new window opening when
    /// the shape would not fit in this one. The shapes write from there unchecked, as the room is made here.
    /// </summary>
    private ref BatchVertex Reserve(int vertexRoom, int indexRoom, out ushort first)
    {
        if (vertexCount + vertexRoom - windowStart > WindowLength)
        {
            windowStart = vertexCount;
            OpenRun();
        }
        if (vertexCount + vertexRoom > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertexCount + vertexRoom, vertices.Length * 2));
        }
        if (indexCount + indexRoom > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indexCount + indexRoom, indices.Length * 2));
        }
        first = (ushort)(vertexCount - windowStart);
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(vertices), vertexCount);
    }

    /// <summary>The first free index slot; room was made by <see cref="Reserve"/>.</summary>
    private ref ushort IndexSlot() => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(indices), indexCount);

    /// <summary>Counts what a shape just wrote into the open run of triangles, opening one after a text.</summary>
    private void Extend(int writtenVertices, int writtenIndices)
    {
        if (commandCount == 0 || commands[commandCount - 1].Text >= 0)
        {
            OpenRun();
        }
        commands[commandCount - 1].Count += writtenIndices;
        vertexCount += writtenVertices;
        indexCount += writtenIndices;
    }

    /// <summary>Starts a run of triangles at the next index, drawn from the current window.</summary>
    private void OpenRun()
    {
        if (commandCount > 0 && commands[commandCount - 1] is { Text: < 0, Count: 0 } empty && empty.Window == windowStart)
        {
            return;
        }
        Add(new Command { Text = -1, First = indexCount, Count = 0, Window = windowStart });
    }

    public void Text(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotationDegrees, float pixelSize, bool bold, Color color)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (textLength + needed > textBytes.Length)
        {
            Array.Resize(ref textBytes, Math.Max(textLength + needed, textBytes.Length * 2));
        }
        var written = Encoding.UTF8.GetBytes(text, textBytes.AsSpan(textLength));
        textBytes[textLength + written] = 0;
        Add(new Command { Text = textLength, Position = position, Origin = origin, Rotation = rotationDegrees, PixelSize = pixelSize, Bold = bold, Color = ToRaylib(color) });
        textLength += written + 1;
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        Raylib.SetTextLineSpacing((int)(pixelSize * LineSpacing));
        fixed (byte* bytes = Encode(text))
        {
            return Raylib.MeasureTextEx(bold ? fonts.Bold : fonts.Regular, (sbyte*)bytes, pixelSize, 0f);
        }
    }

    /// <summary>Sends the frame gathered since <see cref="Clear"/> to the screen, in order.</summary>
    public void Flush()
    {
        // Cleared here, not as the frame starts: the driver may still be busy with the last frame,
        // and a clear waits for it, which would hold up building this one.
        Raylib.ClearBackground(background);
        Upload();
        var calls = 0;
        fixed (byte* text = textBytes)
        {
            for (var i = 0; i < commandCount; i++)
            {
                ref var command = ref commands[i];
                if (command.Text < 0)
                {
                    if (command.Count == 0)
                    {
                        continue;
                    }
                    // Whatever raylib holds (text) goes first, so the order stays as drawn.
                    Rlgl.DrawRenderBatchActive();
                    DrawRun(command);
                }
                else
                {
                    Raylib.SetTextLineSpacing((int)(command.PixelSize * LineSpacing));
                    Raylib.DrawTextPro(command.Bold ? fonts.Bold : fonts.Regular, (sbyte*)(text + command.Text), command.Position, command.Origin, command.Rotation, command.PixelSize, 0f, command.Color);
                }
                calls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Triangles = indexCount / 3;
        DrawCalls = calls;
        vertexCount = 0;
        indexCount = 0;
        windowStart = 0;
        commandCount = 0;
        textLength = 0;
    }

    public void Dispose()
    {
        for (var i = 0; i < GpuBuffers; i++)
        {
            Release(i);
        }
    }

    internal static Raylib_cs.Color ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private void Add(Command command)
    {
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }
        commands[commandCount++] = command;
    }

    private uint Pack(Color color)
    {
        if (color != lastColor)
        {
            var (r, g, b, a) = color.ToBytes();
            lastColor = color;
            lastPacked = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
        }
        return lastPacked;
    }

    private void Release(int index)
    {
        if (vaos[index] != 0)
        {
            Rlgl.UnloadVertexArray(vaos[index]);
            Rlgl.UnloadVertexBuffer(vbos[index]);
            Rlgl.UnloadVertexBuffer(ebos[index]);
            vaos[index] = 0;
            vbos[index] = 0;
            ebos[index] = 0;
            vertexCapacities[index] = 0;
            indexCapacities[index] = 0;
        }
    }

    /// <summary>One upload of the frame's vertices and indices into this frame's GPU buffers, growing them when the frame outgrew them.</summary>
    private void Upload()
    {
        turn = (turn + 1) % GpuBuffers;
        if (indexCount == 0)
        {
            return;
        }
        if (vertexCount > vertexCapacities[turn] || indexCount > indexCapacities[turn])
        {
            Release(turn);
            vertexCapacities[turn] = Math.Max(vertices.Length, FirstCapacity);
            indexCapacities[turn] = Math.Max(indices.Length, 2 * FirstCapacity);
            vaos[turn] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vaos[turn]);
            vbos[turn] = Rlgl.LoadVertexBuffer(null, vertexCapacities[turn] * VertexSize, true);
            // Made while the array is bound, the index buffer belongs to it.
            ebos[turn] = Rlgl.LoadVertexBufferElement(null, indexCapacities[turn] * IndexSize, true);
            Rlgl.DisableVertexArray();
        }
        fixed (BatchVertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(vbos[turn], data, vertexCount * VertexSize, 0);
        }
        // Bound to any other array (raylib's own batch), the index buffer would replace that array's.
        Rlgl.EnableVertexArray(vaos[turn]);
        fixed (ushort* data = indices)
        {
            Rlgl.UpdateVertexBufferElements(ebos[turn], data, indexCount * IndexSize, 0);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws a run of the uploaded triangles with raylib's default shader, as its own batch would, its vertices read from the run's window on.</summary>
    private void DrawRun(in Command run)
    {
        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new Vector4(1f);
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(vaos[turn]);
        Rlgl.EnableVertexBuffer(vbos[turn]);
        var position = (uint)locations[(int)ShaderLocationIndex.VertexPosition];
        var colour = (uint)locations[(int)ShaderLocationIndex.VertexColor];
        var offset = run.Window * VertexSize;
        Rlgl.SetVertexAttribute(position, 2, Rlgl.FLOAT, false, VertexSize, offset);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(colour, 4, Rlgl.UNSIGNED_BYTE, true, VertexSize, offset + 8);
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.DrawVertexArrayElements(run.First, run.Count, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Writes the text as null-terminated UTF-8 into the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }
        var written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct BatchVertex(Vector2 position, uint colour)
    {
        public readonly Vector2 Position = position;
        public readonly uint Colour = colour;
    }

    /// <summary>A run of triangles (<see cref="Text"/> below 0: indices from First, Count long, into the vertices from Window on) or one text, in the order drawn.</summary>
    private struct Command
    {
        public int Text;
        public int First;
        public int Count;
        public int Window;
        public Vector2 Position;
        public Vector2 Origin;
        public float Rotation;
        public float PixelSize;
        public bool Bold;
        public Raylib_cs.Color Color;
    }
}
