/*
 * Plays one level of the packed master data on a headless field scene and counts what a frame
 * allocates. Setup builds the host, scene, field and presenter, runs the drop-in out and prints
 * its own byte count; Frame then goes on from that same state, so it needs Setup to have finished.
 * Both go through Frames, which advances the logic when nothing holds it and then steps the host.
 * FieldEnvironment is static state shared with the scene, so it is reset before it is filled and
 * again in Cleanup. The nested repository and settings answer from memory and are reused by other
 * field benchmarks.
 */
using BenchmarkDotNet.Attributes;
using Game.Domain;
using Master;
using Game.UseCase;
using Game.View;
using R3;
using Zerin.Externals.MessagePack;

namespace Cubeway.Bench.View;

/// <summary>
/// One headless frame of the puzzle field showing the largest packed level: every block, ball and enemy presenter with
/// its view, reflection and outline, after the drop-in has settled. Reports the managed bytes of steady frames.
/// </summary>
[MemoryDiagnoser]
public class FieldFrameBenchmarks
{
    /// <summary>
    /// At 1/60 s a frame this is 10 seconds of play, averaged over after the 400 warm-up frames.
    /// </summary>
    private const int MeasuredFrames = 600;

    private HeadlessHost host = null!;
    private PlayableField field = null!;
    /// <summary>
    /// Frames asks this container whether an effect is playing before it lets the logic move.
    /// </summary>
    private EffectParameterContainer effects = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartUp.Initialize();
        var level = LargestPackedLevel();
        Console.WriteLine($"// Level {level.Id}: {level.FieldSize.x} x {level.FieldSize.y}, {level.Blocks.Count} blocks, {level.Enemies.Count} enemies");
        host = new HeadlessHost(540, 960, 1d / 60d);
        FieldEnvironment.Reset();
        FieldEnvironment.Settings = new QuietSettings();
        FieldEnvironment.VibrateShort = static () => { };
        FieldEnvironment.VibrateMiddle = static () => { };
        FieldEnvironment.VibrateLong = static () => { };
        var camera = host.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        FieldScene.PlaceCamera(camera, level.FieldSize.x, level.FieldSize.y, 3);
        var scene = FieldScene.Build(host.Scene);
        effects = scene.Effects;
        FieldEnvironment.EffectParameterContainer = effects;
        var repository = new LevelsInMemory(level);
        // One object fills both repository roles, level data and clear records, so nothing is read
        // from or written to disk during play.
        field = new PlayableField(0.5, repository, repository);
        scene.CreatePresenter().Init(field, null);
        host.Step();
        field.LoadLevel(level.Id);
        field.Start();
        // Warm up past the drop-in and the hold on the logic; the first frames also fill pools and JIT the loop.
        Frames(400);
        // The counter covers the calling thread alone; work done on other threads does not show in
        // the printed figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(MeasuredFrames);
        Console.WriteLine($"// Managed bytes allocated over {MeasuredFrames} steady frames: {GC.GetAllocatedBytesForCurrentThread() - before}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        field.Dispose();
        host.Dispose();
        FieldEnvironment.Reset();
    }

    [Benchmark]
    public void Frame() => Frames(1);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The logic waits while an effect plays, but the host below steps regardless, so the
            // effect can run out and release it. Once the state leaves Playing, frames still run
            // without logic.
            if (!effects.IsAnyEffectPlaying() && field.State == PlayingState.Playing)
            {
                field.Update(1f / 60f);
            }
            host.Step();
        }
    }

    /// <summary>
    /// Ranks by blocks plus enemies, then by area: 40 blocks and 3 enemies (43) beat 41 and 1 (42),
    /// and at equal counts 10 x 8 beats 9 x 8. The sort is stable, so a full tie goes to the first
    /// by name and the choice stays the same from run to run. An empty table makes First throw.
    /// </summary>
    internal static LevelData LargestPackedLevel()
    {
        var path = FindMasterFile();
        var database = new MemoryDatabase(File.ReadAllBytes(path));
        return database.LevelDataTable.SortedByName
            .OrderByDescending(l => l.Blocks.Count + l.Enemies.Count)
            .ThenByDescending(l => l.FieldSize.x * l.FieldSize.y)
            .First();
    }

    private static string FindMasterFile()
    {
        // Climbs from the output directory until a parent holds the source tree; Parent is null at
        // the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "Resources", "MasterData", "master.bytes");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("the packed master data was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The two interfaces share member names that differ just in return type, so the clear-record
    /// versions of OnSaved, New, Load and GetAllKeys are explicit; Save and LoadSafe differ in
    /// parameters and can both be public.
    /// </summary>
    internal sealed class LevelsInMemory(LevelData level) : ILevelRepository, ILevelClearRepository
    {
        public Observable<ILevelData> OnSaved => Observable.Empty<ILevelData>();

        Observable<ILevelClearData> IMemoryDatabaseAccessor<ILevelClearData, string>.OnSaved => Observable.Empty<ILevelClearData>();

        public ILevelData Load(string key) => level;

        /// <summary>
        /// The key is ignored, as in Load: whatever id is asked for, the one level comes back.
        /// </summary>
        public bool LoadSafe(string key, out ILevelData? data)
        {
            data = level;
            return true;
        }

        public IEnumerable<string> GetAllKeys() => [level.Id];

        public ILevelData New(string key) => throw new NotSupportedException();

        public bool Save(ILevelData newData) => throw new NotSupportedException();

        public void SaveAsUserMap((IMapLevelClearData? Old, IMapLevelClearData New) pair) => throw new NotSupportedException();

        /// <summary>
        /// Reports success but keeps nothing, so a finished level leaves no record behind.
        /// </summary>
        public bool SaveAsCleared(string levelId, int hands) => true;

        public bool SaveAsMissed(string levelId) => true;

        ILevelClearData IMemoryDatabaseAccessor<ILevelClearData, string>.New(string key) => throw new NotSupportedException();

        public bool Save(ILevelClearData newData) => true;

        /// <summary>
        /// No clear record exists: Load throws, while LoadSafe gives false with null and GetAllKeys
        /// is empty.
        /// </summary>
        ILevelClearData IMemoryDatabaseAccessor<ILevelClearData, string>.Load(string key) => throw new KeyNotFoundException(key);

        public bool LoadSafe(string key, out ILevelClearData? data)
        {
            data = null;
            return false;
        }

        IEnumerable<string> IMemoryDatabaseAccessor<ILevelClearData, string>.GetAllKeys() => [];
    }

    internal sealed class QuietSettings : ISettings
    {
        public bool VibrationEnabled => false;

        public bool SoundEnabled => false;

        public bool GraphicLightened => false;

        /// <summary>
        /// Emits nothing and does not complete, which fits a GraphicLightened that cannot change.
        /// </summary>
        public Observable<bool> OnGraphicLightened => Observable.Never<bool>();

        public void EnableVibration(bool f)
        {
        }

        public void EnableSound(bool f)
        {
        }

        public void GraphicLighten(bool f)
        {
        }
    }
}
