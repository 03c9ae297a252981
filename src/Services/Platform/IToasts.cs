using Vessoria.Engine;



namespace Vessoria.Services.Platform;

/// <summary>How long a toast stays up: short 2 s, long 3.5 s.</summary>
public enum ToastLength { Short, Long }

/// <summary>Short messages to the player that come and go on their own.</summary>
public interface IToasts
{
    void Show(string text, ToastLength length);
}
