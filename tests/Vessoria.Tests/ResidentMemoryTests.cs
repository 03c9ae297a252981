/*
 * Checks that the resident page count is read from the second number of a line, with -1 when there
 * is none, and that reading this process's own memory allocates nothing.
 */
using System.Text;

namespace Vessoria.Tests;

public class ResidentMemoryTests
{
    [Theory]
    [InlineData("123456 7890 1234 56 0 789 0\n", 7890)]
    [InlineData("1 2", 2)]
    [InlineData("123456\n", -1)]
    [InlineData("", -1)]
    [InlineData("12 x 3", -1)]
    public void The_resident_pages_are_the_second_number_of_the_line(string line, long pages)
    {
        Assert.Equal(pages, ResidentMemory.Resident(Encoding.ASCII.GetBytes(line)));
    }

    [Fact]
    public void This_process_holds_some_memory_and_reading_it_allocates_nothing()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "read from /proc");
        Assert.InRange(ResidentMemory.Bytes(), 1 << 20, long.MaxValue);
        // Bytes has already run once above, so what a first call may allocate stays out of the
        // count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) ResidentMemory.Bytes();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
