namespace Vessoria.Services.Storage;

/// <summary>What a path names, with symbolic links followed.</summary>
public enum FileKind { Missing, Regular, Directory, Pipe, Other }
