namespace Vessoria.WindowBench;

/// <summary>A run could not be measured (no window, a child process failed); the message says why.</summary>
sealed class BenchFailed(string message) : Exception(message);
