namespace Vessoria.Engine;

/// <summary>Saved data that the host writes out at the end of a frame in which it changed.</summary>
public interface IPersistentStore
{
    bool IsDirty { get; }
    /// <summary>Writes the data out; false when it could not be written (the store says why).</summary>
    bool Flush();
}
