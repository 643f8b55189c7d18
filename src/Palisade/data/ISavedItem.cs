namespace Palisade.Data;

/// <summary>An item as the save file records it: which one, of which kind, on which cell.</summary>
public interface ISavedItem
{
    int InstanceId { get; }
    int ItemId { get; }
    /// <summary>The cell, truncated toward zero.</summary>
    int PosX { get; }
    int PosZ { get; }
}
