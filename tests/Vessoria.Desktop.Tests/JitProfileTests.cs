using Vessoria.Desktop.SystemServices;

namespace Vessoria.Desktop.Tests;

public class JitProfileTests
{
    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_run_compiling_as_it_goes()
    {
        // A file where the folder should be: the profile cannot go there, and the run must still start.
        var blocker = Path.Combine(Path.GetTempPath(), "vessoria-jit-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "");
        try
        {
            Assert.False(JitProfile.Start(Path.Combine(blocker, "cache")));
            Assert.False(JitProfile.Start(blocker));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
