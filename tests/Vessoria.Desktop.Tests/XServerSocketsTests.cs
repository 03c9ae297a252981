/*
 * Checks three text readers with literal strings, so no X server or display is needed: the display
 * name gives a number, the socket table is searched for that display's path, and a GLFW log line
 * is cut down to its description.
 */
using Vessoria.Desktop.SystemServices;
using Vessoria.Desktop.Window;
namespace Vessoria.Desktop.Tests;

/// <summary>Telling an X server that is there but slow from no server at all, by the kernel's table of Unix sockets.</summary>
public sealed class XServerSocketsTests
{
    /// <summary>
    /// The part before the colon must be empty or "unix"; even "localhost" gives null. A screen
    /// suffix is dropped, so ":0.1" gives 0.
    /// </summary>
    [Theory]
    [InlineData(":99", 99)]
    [InlineData(":0.1", 0)]
    [InlineData("unix:12", 12)]
    [InlineData("localhost:10.0", null)]
    [InlineData("remote.example:0", null)]
    [InlineData(":x", null)]
    [InlineData(":-1", null)]
    [InlineData("99", null)]
    public void Only_a_local_display_has_a_number_to_look_up(string display, int? number) =>
        Assert.Equal(number, XServerSockets.DisplayNumber(display));

    /// <summary>
    /// Heads the table in each lookup case, so the search must get past a line that describes no
    /// socket.
    /// </summary>
    const string Header = "Num       RefCount Protocol Flags    Type St Inode Path";

    /// <summary>
    /// The whole path must match, since X990 also begins with X99; a leading @ marks an abstract
    /// socket. The last row has no path column and must give false, not fail.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 40915 @/tmp/.X11-unix/X99", true)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 40916 /tmp/.X11-unix/X99", true)]
    // A connected socket of a client, not a listening one.
    [InlineData("0000000000000000: 00000003 00000000 00000000 0001 03 40917 @/tmp/.X11-unix/X99", false)]
    // Another display's server.
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 40918 @/tmp/.X11-unix/X990", false)]
    [InlineData("0000000000000000: 00000002 00000000 00010000 0001 01 40919", false)]
    public void A_listening_socket_at_the_display_path_counts_abstract_or_not(string line, bool listening) =>
        Assert.Equal(listening, XServerSockets.InTable([Header, line], "/tmp/.X11-unix/X99"));

    /// <summary>
    /// Trailing space is trimmed from the description; a line without one comes back whole.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :101", "X11: Failed to open display :101")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig ", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 1", "GLFW: Error: 1")]
    public void The_window_library_s_error_is_told_by_its_description(string line, string told) =>
        Assert.Equal(told, NativeLogs.GlfwDescription(line));
}
