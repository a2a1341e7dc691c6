namespace SnakeFlip.MeshX;

/// <summary>
/// All faces as one run of corners: flat face g (faces numbered submesh by submesh) has the corners
/// FaceStart[g] to FaceStart[g + 1] of <see cref="Corners"/>, and the corner number is also the number of the
/// half-edge that starts there. Submesh s holds the flat faces SubmeshFaceBase[s] to SubmeshFaceBase[s + 1].
/// </summary>
internal sealed class FaceLayout(int[] corners, int[]? faceStart, int[] submeshFaceBase)
{
    private int[]? _faceStart = faceStart;

    public int[] Corners { get; } = corners;

    /// <summary>Where each face's corners start, and the corner count at the end; made when first read for quads.</summary>
    public int[] FaceStart => _faceStart ??= QuadStarts(Corners.Length / 4);

    public int[] SubmeshFaceBase { get; } = submeshFaceBase;

    public int FaceCount => _faceStart != null ? _faceStart.Length - 1 : Corners.Length / 4;

    /// <summary>Every face has four corners.</summary>
    public bool IsAllQuads { get; private init; }

    /// <summary>Every face has three corners.</summary>
    public bool IsAllTriangles { get; private init; }

    /// <summary>Quads only: face g has the corners 4g to 4g + 3 of <paramref name="corners"/>.</summary>
    public static FaceLayout Quads(int[] corners, int[] submeshFaceBase) =>
        new(corners, null, submeshFaceBase) { IsAllQuads = true };

    private static int[] QuadStarts(int faceCount)
    {
        var starts = GC.AllocateUninitializedArray<int>(faceCount + 1);
        for (var g = 0; g <= faceCount; g++)
        {
            starts[g] = 4 * g;
        }
        return starts;
    }

    /// <summary>The corner count of the largest face, 0 without faces.</summary>
    public int LargestFace()
    {
        var largest = 0;
        for (var g = 0; g < FaceCount; g++)
        {
            largest = Math.Max(largest, FaceStart[g + 1] - FaceStart[g]);
        }
        return largest;
    }

    /// <summary>The faces as submeshes of one small array per face.</summary>
    public Submesh[] ToSubmeshes()
    {
        var submeshes = new Submesh[SubmeshFaceBase.Length - 1];
        for (var s = 0; s < submeshes.Length; s++)
        {
            var faces = new int[SubmeshFaceBase[s + 1] - SubmeshFaceBase[s]][];
            for (var f = 0; f < faces.Length; f++)
            {
                var g = SubmeshFaceBase[s] + f;
                faces[f] = Corners.AsSpan(FaceStart[g], FaceStart[g + 1] - FaceStart[g]).ToArray();
            }
            submeshes[s] = new Submesh(faces);
        }
        return submeshes;
    }

    /// <summary>Every face fanned around its first corner, as <see cref="MeshX.FacesToTriangles"/> does, for submesh <paramref name="s"/>.</summary>
    public int[] Triangles(int s)
    {
        int firstFace = SubmeshFaceBase[s], endFace = SubmeshFaceBase[s + 1];
        var count = 0;
        for (var g = firstFace; g < endFace; g++)
        {
            count += 3 * Math.Max(0, FaceStart[g + 1] - FaceStart[g] - 2);
        }
        var triangles = new int[count];
        var k = 0;
        for (var g = firstFace; g < endFace; g++)
        {
            var first = FaceStart[g];
            for (var c = first + 1; c + 1 < FaceStart[g + 1]; c++)
            {
                triangles[k++] = Corners[first];
                triangles[k++] = Corners[c];
                triangles[k++] = Corners[c + 1];
            }
        }
        return triangles;
    }

    public static FaceLayout From(Submesh[] submeshes)
    {
        var submeshFaceBase = new int[submeshes.Length + 1];
        var cornerCount = 0;
        for (var s = 0; s < submeshes.Length; s++)
        {
            var faces = submeshes[s].faces;
            submeshFaceBase[s + 1] = submeshFaceBase[s] + faces.Length;
            foreach (var face in faces)
            {
                cornerCount += face.Length;
            }
        }
        var corners = new int[cornerCount];
        var faceStart = new int[submeshFaceBase[submeshes.Length] + 1];
        int g = 0, c = 0;
        bool allQuads = true, allTriangles = true;
        foreach (var sub in submeshes)
        {
            foreach (var face in sub.faces)
            {
                allQuads &= face.Length == 4;
                allTriangles &= face.Length == 3;
                faceStart[g++] = c;
                face.CopyTo(corners, c);
                c += face.Length;
            }
        }
        faceStart[g] = c;
        return new FaceLayout(corners, faceStart, submeshFaceBase) { IsAllQuads = allQuads, IsAllTriangles = allTriangles && g > 0 };
    }

    /// <summary>The flat face that holds corner <paramref name="corner"/>.</summary>
    public int FaceOfCorner(int corner) => LastAtOrBelow(FaceStart, corner);

    /// <summary>The submesh that holds flat face <paramref name="face"/>.</summary>
    public int SubmeshOfFace(int face) => LastAtOrBelow(SubmeshFaceBase, face);

    // The last index i with starts[i] <= value < starts[i + 1], skipping empty runs.
    private static int LastAtOrBelow(int[] starts, int value)
    {
        int lo = 0, hi = starts.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= value)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }
}
