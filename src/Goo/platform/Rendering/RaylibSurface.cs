using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// Draws a frame's triangles and text with raylib. Triangles are gathered in one open batch and
/// the frame goes out at <see cref="Flush"/>: its vertex buffer is uploaded once, then the runs of
/// triangles and the texts between them are drawn in the order they came, so text still lands
/// over or under shapes as drawn. Text bytes go through a reused buffer; nothing is allocated
/// per frame once the buffers have grown to the frame's size.
/// </summary>
internal sealed unsafe class RaylibSurface : IDrawSurface, IDisposable
{
    private const float LineSpacing = 1.2f;
    private const int VertexSize = 12;
    private const int FirstCapacity = 1 << 15;

    /// <summary>Frames take turns over this many GPU buffers, so an upload never waits for the driver to finish drawing the last frame.</summary>
    private const int GpuBuffers = 3;

    private readonly RaylibFonts fonts;
    private BatchVertex[] vertices = new BatchVertex[FirstCapacity];
    private int vertexCount;
    private Command[] commands = new Command[64];
    private int commandCount;
    private byte[] textBytes = new byte[4096];
    private int textLength;
    private byte[] utf8 = new byte[256];
    private Color lastColor = Color.clear;
    private uint lastPacked;
    private readonly uint[] vaos = new uint[GpuBuffers];
    private readonly uint[] vbos = new uint[GpuBuffers];
    private readonly int[] gpuCapacities = new int[GpuBuffers];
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
        commandCount = 0;
        textLength = 0;
        Raylib.ClearBackground(ToRaylib(color));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC)
    {
        ref var at = ref Reserve(3);
        var packedA = Pack(colorA);
        var packedB = colorB == colorA ? packedA : Pack(colorB);
        var packedC = colorC == colorB ? packedB : Pack(colorC);
        at = new BatchVertex(a, packedA);
        Unsafe.Add(ref at, 1) = new BatchVertex(b, packedB);
        Unsafe.Add(ref at, 2) = new BatchVertex(c, packedC);
        Extend(3);
    }

    /// <summary>
    /// Grows the vertex array, at least doubling it, so <paramref name="count"/> more vertices fit,
    /// and gives the first of them: the shapes write their vertices from there unchecked, as the
    /// room is made here.
    /// </summary>
    private ref BatchVertex Reserve(int count)
    {
        var needed = vertexCount + count;
        if (needed > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(needed, vertices.Length * 2));
        }
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(vertices), vertexCount);
    }

    /// <summary>Counts the vertices just written into the open run of triangles, opening one after a text.</summary>
    private void Extend(int written)
    {
        if (commandCount > 0 && commands[commandCount - 1].Text < 0)
        {
            commands[commandCount - 1].Count += written;
        }
        else
        {
            Add(new Command { Text = -1, First = vertexCount, Count = written });
        }
        vertexCount += written;
    }

    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color inner, Color outer)
    {
        var triangles = rim.Length - 1;
        if (triangles <= 0)
        {
            return;
        }
        ref var at = ref Reserve(3 * triangles);
        var packedInner = Pack(inner);
        var packedOuter = inner == outer ? packedInner : Pack(outer);
        var hub = new BatchVertex(centre, packedInner);
        var previous = new BatchVertex(rim[0], packedOuter);
        for (var i = 1; i < rim.Length; i++)
        {
            var next = new BatchVertex(rim[i], packedOuter);
            at = hub;
            Unsafe.Add(ref at, 1) = previous;
            Unsafe.Add(ref at, 2) = next;
            at = ref Unsafe.Add(ref at, 3);
            previous = next;
        }
        Extend(3 * triangles);
    }

    public void Ellipse(Vector2 centre, Vector2 across, Vector2 up, ReadOnlySpan<Vector2> unitRim, Color inner, Color outer)
    {
        var triangles = unitRim.Length - 1;
        if (triangles <= 0)
        {
            return;
        }
        ref var at = ref Reserve(3 * triangles);
        var packedInner = Pack(inner);
        var packedOuter = inner == outer ? packedInner : Pack(outer);
        var hub = new BatchVertex(centre, packedInner);
        var previous = new BatchVertex(centre + (across * unitRim[0].X) + (up * unitRim[0].Y), packedOuter);
        for (var i = 1; i < unitRim.Length; i++)
        {
            var next = new BatchVertex(centre + (across * unitRim[i].X) + (up * unitRim[i].Y), packedOuter);
            at = hub;
            Unsafe.Add(ref at, 1) = previous;
            Unsafe.Add(ref at, 2) = next;
            at = ref Unsafe.Add(ref at, 3);
            previous = next;
        }
        Extend(3 * triangles);
    }

    public void Strip(ReadOnlySpan<Vector2> upper, ReadOnlySpan<Vector2> lower, Color color)
    {
        var quads = upper.Length - 1;
        if (quads <= 0)
        {
            return;
        }
        ref var at = ref Reserve(6 * quads);
        var packed = Pack(color);
        var up = new BatchVertex(upper[0], packed);
        var down = new BatchVertex(lower[0], packed);
        for (var i = 1; i < upper.Length; i++)
        {
            var nextUp = new BatchVertex(upper[i], packed);
            var nextDown = new BatchVertex(lower[i], packed);
            at = up;
            Unsafe.Add(ref at, 1) = nextUp;
            Unsafe.Add(ref at, 2) = nextDown;
            Unsafe.Add(ref at, 3) = up;
            Unsafe.Add(ref at, 4) = nextDown;
            Unsafe.Add(ref at, 5) = down;
            at = ref Unsafe.Add(ref at, 6);
            up = nextUp;
            down = nextDown;
        }
        Extend(6 * quads);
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
        Upload();
        var calls = 0;
        fixed (byte* text = textBytes)
        {
            for (var i = 0; i < commandCount; i++)
            {
                ref var command = ref commands[i];
                if (command.Text < 0)
                {
                    // Whatever raylib holds (text) goes first, so the order stays as drawn.
                    Rlgl.DrawRenderBatchActive();
                    DrawRun(command.First, command.Count);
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
        Triangles = vertexCount / 3;
        DrawCalls = calls;
        vertexCount = 0;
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
            vaos[index] = 0;
            vbos[index] = 0;
            gpuCapacities[index] = 0;
        }
    }

    /// <summary>One upload of the frame's vertices into this frame's GPU buffer, growing it when the frame outgrew it.</summary>
    private void Upload()
    {
        turn = (turn + 1) % GpuBuffers;
        if (vertexCount == 0)
        {
            return;
        }
        if (vertexCount > gpuCapacities[turn])
        {
            Release(turn);
            gpuCapacities[turn] = Math.Max(vertices.Length, FirstCapacity);
            var locations = Rlgl.GetShaderLocsDefault();
            vaos[turn] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vaos[turn]);
            vbos[turn] = Rlgl.LoadVertexBuffer(null, gpuCapacities[turn] * VertexSize, true);
            var position = (uint)locations[(int)ShaderLocationIndex.VertexPosition];
            var colour = (uint)locations[(int)ShaderLocationIndex.VertexColor];
            Rlgl.SetVertexAttribute(position, 2, Rlgl.FLOAT, false, VertexSize, 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.SetVertexAttribute(colour, 4, Rlgl.UNSIGNED_BYTE, true, VertexSize, 8);
            Rlgl.EnableVertexAttribute(colour);
            Rlgl.DisableVertexArray();
        }
        fixed (BatchVertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(vbos[turn], data, vertexCount * VertexSize, 0);
        }
    }

    /// <summary>Draws a run of the uploaded triangles with raylib's default shader, as its own batch would.</summary>
    private void DrawRun(int first, int count)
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
        Rlgl.DrawVertexArray(first, count);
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

    /// <summary>A run of triangles (<see cref="Text"/> below 0) or one text, in the order drawn.</summary>
    private struct Command
    {
        public int Text;
        public int First;
        public int Count;
        public Vector2 Position;
        public Vector2 Origin;
        public float Rotation;
        public float PixelSize;
        public bool Bold;
        public Raylib_cs.Color Color;
    }
}
