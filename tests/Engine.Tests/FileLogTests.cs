/*
 * Checks FileLog against a real temporary folder: errors go to both the terminal writer and the
 * file, information to the file alone, and a failing file is reported without an exception.
 */
using Engine;

namespace Engine.Tests;

public class FileLogTests
{
    [Fact]
    public void ErrorsReachTheTerminalAndEveryLineTheFileAndAnUnwritableFileNeverThrows()
    {
        var dir = Directory.CreateTempSubdirectory("log-").FullName;
        try
        {
            var terminal = new StringWriter();
            var log = new FileLog(terminal, Path.Combine(dir, FileLog.FileName));
            log.Write(LogLevel.Info, "handler ran");
            log.Write(LogLevel.Error, "マスターデータを読めません");
            Assert.Equal("[Error] マスターデータを読めません" + Environment.NewLine, terminal.ToString());
            var lines = File.ReadAllLines(Path.Combine(dir, FileLog.FileName));
            // EndsWith leaves whatever precedes the level on the line unchecked.
            Assert.EndsWith("[Info] handler ran", lines[0]);
            Assert.EndsWith("[Error] マスターデータを読めません", lines[1]);

            // A directory where the file should be: the terminal is told once, the game goes on.
            var blocked = new StringWriter();
            Directory.CreateDirectory(Path.Combine(dir, "taken"));
            // The path names an existing directory, so it can't be opened as a file for writing.
            var broken = new FileLog(blocked, Path.Combine(dir, "taken"));
            broken.Write(LogLevel.Error, "one");
            broken.Write(LogLevel.Error, "two");
            // Single demands exactly one matching line after two failed writes, so the second
            // failure must stay quiet while its message still reaches the terminal.
            Assert.Single(blocked.ToString().Split('\n'), l => l.Contains("ログファイルに書けません"));
            Assert.Contains("[Error] two", blocked.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
