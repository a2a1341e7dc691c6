namespace SnakeFlip.MeshX;

/// <summary>
/// All faces as one run of corners: flat face g (faces numbered submesh by submesh) has the corners
/// FaceStart[g] to FaceStart[g + 1] of <see cref="Corners"/>, and the corner number is also the number of the
/// half-edge that starts there. Submesh s holds the flat faces SubmeshFaceBase[s] to SubmeshFaceBase[s + 1].
/// </summary>
internal sealed class FaceLayout(int[] corners, int[] faceStart, int[] submeshFaceBase)
{
    public int[] Corners { get; } = corners;

    public int[] FaceStart { get; } = faceStart;

    public int[] SubmeshFaceBase { get; } = submeshFaceBase;

    public int FaceCount => FaceStart.Length - 1;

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
        foreach (var sub in submeshes)
        {
            foreach (var face in sub.faces)
            {
                faceStart[g++] = c;
                face.CopyTo(corners, c);
                c += face.Length;
            }
        }
        faceStart[g] = c;
        return new FaceLayout(corners, faceStart, submeshFaceBase);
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
