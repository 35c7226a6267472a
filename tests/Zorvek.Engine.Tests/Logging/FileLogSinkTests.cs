/*
 * Writes four lines through a FileLogSink into a fresh temporary folder, then checks the file's
 * text and that a settled write allocates nothing. The folder is not created here, so the sink has
 * to make it.
 */
namespace Zorvek.Engine.Tests.Logging;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_carry_the_time_the_level_in_a_column_and_the_message_whatever_its_length_and_make_nothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "zorvek.log");
        string longMessage = new('x', 1_000);
        try
        {
            using (var sink = new FileLogSink(path))
            {
                sink.Write(LogLevel.Info, "True");
                sink.Write(LogLevel.Warning, longMessage);
                sink.Write(LogLevel.Error, "Dead By Block");
                // Measured after three writes, one of them long, so first-use work and buffer
                // growth fall outside the count.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sink.Write(LogLevel.Info, "Alive Called!!");
                Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
            }
            // Read only after the using block has disposed the sink and released the file.
            var lines = File.ReadAllLines(path);
            Assert.Equal(4, lines.Length);
            var stamp = @"^\d{4}-\d{2}-\d{2} \d{2}.\d{2}.\d{2} ";
            // Levels are padded to the seven letters of Warning plus one space, so Info is
            // followed by four spaces and Error by three.
            Assert.Matches(stamp + "Info    True$", lines[0]);
            Assert.Matches(stamp + "Warning " + longMessage + "$", lines[1]);
            Assert.Matches(stamp + "Error   Dead By Block$", lines[2]);
            Assert.Matches(stamp + "Info    Alive Called!!$", lines[3]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
