using Vessoria.Desktop.SystemServices;

namespace Vessoria.Tests;

/// <summary>The compile profile shipped with the game is of the build beside it, so a first run plays it.</summary>
public class ShippedJitProfileTests
{
    [Fact]
    public void The_shipped_profile_was_made_from_this_build()
    {
#if DEBUG
        Assert.Skip("the shipped profile is made from the release build; run the tests with -c Release");
#endif
        var shipped = Path.Combine(AppContext.BaseDirectory, JitProfile.FileName);
        // The game and its libraries are all loaded here as in the game, from this folder, and the runtime is the
        // one the game runs on: a module that differs is one the runtime would stop playing the profile at.
        var mismatch = JitProfile.Mismatch(shipped, ModuleIds.OfThisProcess);
        Assert.True(mismatch == null,
            "src/Vessoria/startup.jitprofile was not made from the current code (" + mismatch + "): remake it with tools/make-jit-profile and commit it");
    }
}
