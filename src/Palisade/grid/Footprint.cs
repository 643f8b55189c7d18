namespace Palisade.Grid;

/// <summary>The cells from corner (X, Z), SizeX wide along x and SizeZ along z.</summary>
public readonly record struct Footprint(int X, int Z, int SizeX, int SizeZ)
{
    /// <summary>Whether the two share a cell; an empty footprint shares none.</summary>
    public bool Overlaps(Footprint other) =>
        SizeX > 0 && SizeZ > 0 && other.SizeX > 0 && other.SizeZ > 0
        && (long)X < (long)other.X + other.SizeX && (long)other.X < (long)X + SizeX
        && (long)Z < (long)other.Z + other.SizeZ && (long)other.Z < (long)Z + SizeZ;
}
