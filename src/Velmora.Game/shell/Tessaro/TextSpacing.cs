using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Tessaro;

/// <summary>The triangle-stream indexes of one text line: 6 per character.</summary>
public class Line
{
    readonly int _startVertexIndex;
    readonly int _endVertexIndex;
    readonly int _vertexCount;

    /// <summary>A line of <paramref name="length"/> characters whose first vertex is stream index <paramref name="startVertexIndex"/>.</summary>
    public Line(int startVertexIndex, int length)
    {
        _startVertexIndex = startVertexIndex;
        _vertexCount = 6 * length;
        _endVertexIndex = startVertexIndex + _vertexCount - 1;
    }

    public int StartVertexIndex => _startVertexIndex;
    public int EndVertexIndex => _endVertexIndex;
    public int VertexCount => _vertexCount;
}

/// <summary>
/// Letter spacing for a text label: the k-th character of each line moves right by k times
/// <see cref="_textSpacing"/>, and centred or right-aligned lines are moved back so they keep
/// their centre or their end.
/// </summary>
public class TextSpacing : MeshEffect
{
    /// <summary>Extra distance per character, in the text's local units.</summary>
    public float _textSpacing = 1f;

    /// <summary>The spacing; setting it rebuilds the text.</summary>
    public float Spacing
    {
        get => _textSpacing;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"{this}: spacing {value} is not a number; kept {_textSpacing}"); return; }
            if (_textSpacing == value) return;
            _textSpacing = value;
            SetDirty();
        }
    }

    // reused between rebuilds
    readonly List<UiVertex> stream = new();
    readonly List<Line> lines = new();

    const float ZeroSq = 9.9999994e-11f;
    static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroSq;

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        var text = GetComponent<Text>();
        if (text == null) { Log.Error("Missing Text component"); return; }
        float spacing = _textSpacing;
        if (!float.IsFinite(spacing)) { Log.Warning($"{this}: spacing {spacing} is not a number; text left as it is"); return; }

        mesh.GetTriangleStream(stream);
        SplitLines(text.Value, lines);

        var anchor = text.Alignment;
        bool centre = anchor is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter;
        bool right = anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight;
        int count = stream.Count;

        foreach (var line in lines)
        {
            Vector3 firstUnspaced = Vector3.Zero, lastUnspaced = Vector3.Zero;
            Vector3 firstSpaced = Vector3.Zero, lastSpaced = Vector3.Zero;
            int start = line.StartVertexIndex, end = line.EndVertexIndex;
            for (int j = start; j <= end; j++)
            {
                if (j < 0 || j >= count) continue;
                var v = stream[j];
                var p = v.Position;
                if (IsZero(firstUnspaced)) firstUnspaced = p;
                lastUnspaced = p;
                p.X += spacing * ((j - start) / 6);
                if (IsZero(firstSpaced)) firstSpaced = p;
                lastSpaced = p;
                v.Position = p;
                Write(mesh, j, v);
            }

            Vector3 shift;
            if (centre) shift = (firstUnspaced + lastUnspaced) * 0.5f - (firstSpaced + lastSpaced) * 0.5f;
            else if (right) shift = lastUnspaced - lastSpaced;
            else continue;
            for (int j = start; j <= end; j++)
            {
                if (j < 0 || j >= count) continue;
                var v = stream[j];
                v.Position += shift;
                Write(mesh, j, v);
            }
        }
    }

    /// <summary>Stores a stream vertex in the list and, for corners 0, 1, 2 and 4, in the mesh.</summary>
    void Write(UiMesh mesh, int j, UiVertex v)
    {
        stream[j] = v;
        int q = j / 6, c = j % 6;
        if (c <= 2) mesh.SetVertex(4 * q + c, v);
        else if (c == 4) mesh.SetVertex(4 * q + 3, v);
    }

    /// <summary>Lines of the text at "\n": every line but the last counts its line break; the first always does.</summary>
    static void SplitLines(string value, List<Line> into)
    {
        into.Clear();
        int lineStart = 0, vertex = 0;
        for (int i = 0; i <= value.Length; i++)
        {
            bool atBreak = i < value.Length && value[i] == '\n';
            if (!atBreak && i < value.Length) continue;
            int length = i - lineStart;
            bool first = into.Count == 0;
            var line = new Line(vertex, atBreak || first ? length + 1 : length);
            into.Add(line);
            vertex = line.EndVertexIndex + 1;
            lineStart = i + 1;
        }
    }
}
