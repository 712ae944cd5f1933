using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ----- where the fixed shapes are -----

    /// <summary>
    /// A coarse grid over the table's plane (x, z) telling which fixed solids and which fixed triggers
    /// reach each cell, one bit per shape. A ball asks only the shapes of the cells its box covers, in
    /// the order of the lists, so the answers are the same as asking every shape. More than 64 shapes of
    /// a kind and the grid stands aside: every shape is asked.
    /// </summary>
    sealed class ShapeGrid
    {
        const int Cells = 16;
        readonly ulong[] cells = new ulong[Cells * Cells];
        double minX, minZ, invX, invZ;
        ulong everywhere;   // shapes asked wherever the ball is (triggers riding on bodies)
        public bool Usable;

        /// <summary>Builds the grid from the shapes' boxes; <paramref name="roaming"/> marks shapes that may be anywhere.</summary>
        public void Build(int count, Func<int, (D3 Min, D3 Max)> bounds, Func<int, bool> roaming)
        {
            Array.Clear(cells);
            everywhere = 0;
            Usable = count <= 64;
            if (!Usable) return;
            double loX = double.MaxValue, loZ = double.MaxValue, hiX = double.MinValue, hiZ = double.MinValue;
            for (int i = 0; i < count; i++)
            {
                if (roaming(i)) { everywhere |= 1UL << i; continue; }
                var (mn, mx) = bounds(i);
                if (!(mn.X <= mx.X && mn.Z <= mx.Z) || !double.IsFinite(mn.X + mn.Z + mx.X + mx.Z)) { everywhere |= 1UL << i; continue; }
                loX = Math.Min(loX, mn.X); loZ = Math.Min(loZ, mn.Z);
                hiX = Math.Max(hiX, mx.X); hiZ = Math.Max(hiZ, mx.Z);
            }
            if (loX > hiX) { minX = minZ = 0; invX = invZ = 0; return; }
            minX = loX; minZ = loZ;
            invX = Cells / Math.Max(hiX - loX, 1e-9);
            invZ = Cells / Math.Max(hiZ - loZ, 1e-9);
            for (int i = 0; i < count; i++)
            {
                if ((everywhere & (1UL << i)) != 0) continue;
                var (mn, mx) = bounds(i);
                int x0 = Cell(mn.X, minX, invX), x1 = Cell(mx.X, minX, invX);
                int z0 = Cell(mn.Z, minZ, invZ), z1 = Cell(mx.Z, minZ, invZ);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++) cells[z * Cells + x] |= 1UL << i;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static int Cell(double v, double min, double inv)
        {
            var c = (v - min) * inv;
            return c <= 0 ? 0 : c >= Cells - 1 ? Cells - 1 : (int)c;
        }

        /// <summary>The shapes (of <paramref name="count"/>) whose cells meet the box from (loX, loZ) to (hiX, hiZ).</summary>
        public Candidates Near(double loX, double loZ, double hiX, double hiZ, int count)
        {
            if (!Usable) return Candidates.All(count);
            int x0 = Cell(loX, minX, invX), x1 = Cell(hiX, minX, invX);
            int z0 = Cell(loZ, minZ, invZ), z1 = Cell(hiZ, minZ, invZ);
            ulong m = everywhere;
            for (int z = z0; z <= z1; z++)
            {
                int row = z * Cells;
                for (int x = x0; x <= x1; x++) m |= cells[row + x];
            }
            return new Candidates(m);
        }
    }

    readonly ShapeGrid solidGrid = new(), triggerGrid = new();

    void BuildGrids()
    {
        solidGrid.Build(solids.Count, i => (solidShapes[i].Min, solidShapes[i].Max), _ => false);
        triggerGrid.Build(triggers.Count, i => (triggerShapes[i].Min, triggerShapes[i].Max),
            i => triggerShapes[i].Kind == TriggerKind.BodySphere);
    }

    /// <summary>Indices of shapes to ask, in ascending order: the bits of a mask, or every index below a count.</summary>
    struct Candidates
    {
        ulong mask;
        int next;
        readonly int count;
        readonly bool every;

        public Candidates(ulong mask) { this.mask = mask; next = 0; count = 0; every = false; }
        Candidates(int count) { mask = 0; next = 0; this.count = count; every = true; }

        public static Candidates All(int count) => new(count);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Next(out int index)
        {
            if (every)
            {
                index = next++;
                return index < count;
            }
            if (mask == 0) { index = -1; return false; }
            index = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            return true;
        }
    }
}
