namespace SnakeFlip.MeshX;

public static partial class CatmullClark
{
    /// <summary>How points on the boundary of an open mesh move.</summary>
    public enum BoundaryInterpolation
    {
        /// <summary>Every boundary point moves to the mean of itself and its boundary edges' midpoints.</summary>
        normal = 0,

        /// <summary>A point used by a single face corner stays; other boundary points move.</summary>
        fixCorners = 1,

        /// <summary>Every boundary point stays.</summary>
        fixBoundaries = 2,
    }

    /// <summary>Settings of a subdivision.</summary>
    public record struct Options
    {
        public BoundaryInterpolation boundaryInterpolation;

        /// <summary>
        /// The most threads a step works on: 0 (the default) for one per core, 1 for the calling thread alone. The
        /// result does not depend on it.
        /// </summary>
        public int maxThreads;

        /// <summary>
        /// Refuse a mesh with an edge shared by three or more faces (<see cref="MeshX.GetNonManifoldEdges"/>) with an
        /// <see cref="ArgumentException"/> instead of subdividing it: such an edge pairs one way only and can tear open.
        /// </summary>
        public bool refuseNonManifold;

        // Elements per chunk of work; 0 for the default. Tests make it small to cut small meshes into many chunks.
        internal int chunkSize;

        public Options(BoundaryInterpolation boundaryInterpolation)
        {
            this.boundaryInterpolation = boundaryInterpolation;
        }
    }

    /// <summary>A vertex to add and the key it will be found under.</summary>
    public record struct VertexKeyPair
    {
        public Vertex vertex;
        public int key;

        /// <summary>Makes a pair.</summary>
        public static VertexKeyPair Pair(Vertex v, int k) => new() { vertex = v, key = k };
    }

    /// <summary>The mesh under construction and the vertex index of every face and edge point key.</summary>
    public class MeshVertices
    {
        public MeshX mesh;
        public Dictionary<int, int> vertexIndices;

        /// <summary>Starts with an empty key map.</summary>
        public MeshVertices(MeshX mesh)
        {
            this.mesh = mesh;
            vertexIndices = [];
        }

        /// <summary>
        /// Adds one position from <paramref name="position"/>, then one vertex at it per pair, each under its key.
        /// A key already in the map is refused.
        /// </summary>
        public void AddVertices(Vertex position, VertexKeyPair[] vertexPairs)
        {
            var pi = mesh.AddPosition(position);
            foreach (var pair in vertexPairs)
            {
                AddAt(pi, pair.vertex, pair.key);
            }
        }

        private int AddAt(int pi, Vertex v, int key)
        {
            v.posIndex = pi;
            var vi = mesh.AddVertex(v, false);
            vertexIndices.Add(key, vi);
            return vi;
        }

        /// <summary>The vertex added under <paramref name="key"/>, with the attributes of <paramref name="mask"/>.</summary>
        public Vertex GetVertex(int key, VertexContent mask) => mesh.GetVertex(vertexIndices[key], mask);
    }
}
