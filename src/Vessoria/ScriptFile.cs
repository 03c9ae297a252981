using System.Text;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services.Storage;

namespace Vessoria;

/// <summary>Reads the --input timeline: a regular text file of a sane size, every failure one clear line.</summary>
public static class ScriptFile
{
    /// <summary>The largest timeline read, bytes: a long scripted session takes a few hundred kilobytes.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>The timeline at <paramref name="path"/>, or null after one "error:" line on <paramref name="stderr"/>.</summary>
    public static InputScript? Load(string path, TextWriter stderr)
    {
        byte[]? bytes;
        string problem;
        try
        {
            bytes = RegularFile.Read(path, MaxBytes, out problem, allowPipe: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("error: cannot read --input file " + path + ": " + Messages.Clause(e.Message));
            return null;
        }
        if (bytes == null)
        {
            stderr.WriteLine("error: --input " + path + " " + problem);
            return null;
        }
        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        try
        {
            return InputScript.Parse(text.ReplaceLineEndings("\n").Split('\n'), path);
        }
        catch (FormatException e)
        {
            stderr.WriteLine("error: " + e.Message);
            return null;
        }
    }
}
