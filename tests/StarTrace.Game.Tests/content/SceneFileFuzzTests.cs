/*
 * Damages one scene or template at a time in a private copy of the content and loads it through
 * the real game setup. A damaged file must either play for ten frames or be reported with its
 * path; an exception of another kind fails the test. The cases share one folder, so each restores
 * its file before the next begins, and they run on a single thread.
 */
using CsCheck;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Storage;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Content;

/// <summary>The game's own scene and template files, randomly damaged, loaded and played for a moment.</summary>
public sealed class SceneFileFuzzTests
{
    /// <summary>
    /// All three folders are copied, but only scenes and templates are damaged.
    /// </summary>
    private static readonly string[] Folders = ["scenes", "templates", "figures"];

    /// <summary>A copy of the content files the headless game reads, which the test may damage one at a time.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The random part lies in the parent folder, so that copies do not collide. Dispose
        /// therefore deletes the parent and not just this folder.
        /// </summary>
        public readonly string Root = Path.Combine(Path.GetTempPath(), "startrace-fuzz-" + Guid.NewGuid().ToString("N"), "content");

        public ContentCopy()
        {
            var real = LevelListContentTests.ContentRoot;
            foreach (var folder in Folders)
            {
                Directory.CreateDirectory(Path.Combine(Root, folder));
                // Takes the files directly inside each folder; subfolders are not copied.
                foreach (var f in Directory.GetFiles(Path.Combine(real, folder)))
                    File.Copy(f, Path.Combine(Root, folder, Path.GetFileName(f)));
            }
            File.Copy(Path.Combine(real, "levels.json"), Path.Combine(Root, "levels.json"));
        }

        public void Dispose() => Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
    }

    [Fact]
    public void A_damaged_scene_or_template_fails_by_name_or_plays_and_nothing_escapes()
    {
        using var content = new ContentCopy();
        // Sorted by ordinal value so that an index means the same file on each run. The bytes are
        // kept for restoring, and slashes are made uniform for the path checks below.
        var files = new[] { "scenes", "templates" }
            .SelectMany(f => Directory.GetFiles(Path.Combine(content.Root, f)).Order(StringComparer.Ordinal))
            .Select(p => (Relative: Path.GetRelativePath(content.Root, p).Replace('\\', '/'), Bytes: File.ReadAllBytes(p)))
            .ToArray();

        // Picks a file first and then a mutation of its bytes; both ends of the index range are
        // included.
        var cases = Gen.Int[0, files.Length - 1].SelectMany(i => Mutations.Of(files[i].Bytes).Select(bytes => (File: i, Bytes: bytes)));
        cases.Sample(c =>
        {
            var (relative, original) = files[c.File];
            var path = Path.Combine(content.Root, relative);
            File.WriteAllBytes(path, c.Bytes);
            var world = GameSetup.CreateWorld(content.Root, StoredSettings.InMemory());
            var log = new MemoryLogSink();
            world.Log.AddSink(log);
            try
            {
                var name = Path.GetFileNameWithoutExtension(relative);
                // A template is first tried alone, then the demo level is loaded while the
                // template is still damaged.
                if (relative.StartsWith("templates/", StringComparison.Ordinal))
                {
                    // The template cache reports a broken one and yields none.
                    if (world.Templates.TryLoad(name) is { } template) world.Instantiate(template);
                    else Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains(relative, StringComparison.Ordinal));
                    name = ContentNames.DemoLevelScene; // a level that includes the level frame and copies templates
                }
                try { world.Scenes.LoadNow(name); }
                catch (SceneFileException e)
                {
                    // A refusal counts as a pass only if its message names the damaged file, also
                    // when that is a template the level uses.
                    Assert.Contains(relative, e.Message);
                    return;
                }
                new HeadlessHost(world).Frames(10);
            }
            finally
            {
                // Runs on the early return and on failure too. Without restoring the bytes, the
                // next case would meet two damaged files.
                world.Dispose();
                File.WriteAllBytes(path, original);
            }
        }, iter: 300, threads: 1, print: c => $"{files[c.File].Relative}, {c.Bytes.Length} bytes");
    }
}
