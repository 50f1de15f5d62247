using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

/// <summary>What the engine does over and over in a level costs no heap once the level is under way.</summary>
public class SteadyAllocationTests
{
    const string Level = """
        { "name": "Canvas", "children": [ { "name": "Story", "children": [ { "name": "Line", "components": [
            { "type": "TextLabel" }, { "type": "SoundEmitter", "clip": "type-click" } ] } ] } ] },
        { "name": "Props" }
        """;

    // Each case is what one frame of the level does besides its own steps, set up once for the level.
    public static TheoryData<string, Func<TestGame, Action>> Cases => new()
    {
        // The typewriter's click: every character plays it, and the record of sounds names its emitter.
        { "an emitter played every frame", g => { var click = g.Get<SoundEmitter>("Canvas/Story/Line"); return () => click.Play(); } },
        { "a deep object named every frame", g => { var line = g.Obj("Canvas/Story/Line"); return () => _ = line.Path; } },
        // A text and its zone go when their time is up: the removal walks the object, its volume and its label
        // without enumerators.
        { "an object with a behaviour and a child destroyed every frame", g => { var props = g.Obj("Props"); return () => props.Children[0].Destroy(); } },
        // A patrolling monster walks into cells nobody took before: the grid hands it the lists of those it left.
        { "a zone walking into new grid cells every frame", g =>
            {
                var walker = g.Obj("Props").Children[0];
                return () => walker.Position += new System.Numerics.Vector3(5f, 0f, 0f);
            } },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Repeated_play_allocates_nothing(string what, Func<TestGame, Action> setUp)
    {
        using var game = TestGame.WithObjects(Level, fixedStep: 1f / 60f);
        var props = game.Obj("Props");
        for (int i = 0; i < 60; i++)
        {
            var prop = game.Scene.CreateObject("Prop" + i, props);
            prop.AddComponent(new Ticking());
            prop.AddComponent(new CollisionVolume { isTrigger = true });
            prop.AddComponent(new TextLabel());
            game.Scene.CreateObject("Part", prop);
        }
        var action = setUp(game);
        void Frame() { action(); game.Frames(1); }
        // The first runs take the room the level keeps using: the sound record, the removal queue.
        for (int i = 0; i < 5; i++) Frame();
        double perFrame = Allocation.PerRun(Frame, runsPerWindow: 10);
        Assert.True(perFrame == 0, $"{what}: {perFrame:0.#} bytes per frame");
    }

    sealed class Ticking : GameBehaviour
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
    }

    /// <summary>
    /// Texts that type later in a level lie on objects switched off, as do monsters that enter: switching them on
    /// takes their hooks, room in the phase lists, a typer's table of prefixes and a repeating step, which were
    /// all made as the level went live or are handed back by what went before, so nothing is allocated in play.
    /// </summary>
    [Fact]
    public void Waking_what_slept_in_the_level_allocates_nothing_of_the_engines()
    {
        const string sleeping = """
            { "name": "Intro", "components": [ { "type": "TextLabel", "text": "Hollow Lane, 2:14 a.m." },
                { "type": "SoundEmitter", "clip": "type-click" }, { "type": "TextTyper", "startOnStart": true, "typeSpeed": 0.02, "startDelay": 0, "mainAudioSource": "." } ] },
            { "name": "Later", "active": false, "components": [ { "type": "TextLabel", "text": "The lights are out. Only the tower still blinks." },
                { "type": "SoundEmitter", "clip": "type-click" }, { "type": "TextTyper", "startOnStart": true, "typeSpeed": 0.02, "startDelay": 0, "mainAudioSource": "." } ],
              "children": [ { "name": "Monster" } ] }
            """;
        using var game = TestGame.WithObjects(sleeping, fixedStep: 1f / 60f);
        game.Obj("Later/Monster").AddComponent(new Waking());
        game.Frames(60); // the first text is typed to its end
        Assert.Equal("Hollow Lane, 2:14 a.m.", game.Get<TextLabel>("Intro").text);

        var later = game.Obj("Later");
        long before = GC.GetAllocatedBytesForCurrentThread();
        later.SetActive(true);
        game.Frames(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Get<TextLabel>("Later").text.Length > 5, "the second text is being typed");
        Assert.True(game.Get<Waking>("Later/Monster").frames > 0, "the behaviour woken runs");
        Assert.True(bytes == 0, $"waking the sleeping objects allocated {bytes} B");
    }

    /// <summary>
    /// The first text of a level to go, six seconds in, is the first object destroyed in play: the removal queue,
    /// the scheduler's sweep and the unlinking from the parent and from the roots must already have what they need.
    /// </summary>
    [Fact]
    public void The_first_objects_destroyed_in_a_level_allocate_nothing()
    {
        using var game = TestGame.WithObjects(Level, fixedStep: 1f / 60f);
        var text = game.Scene.CreateObject("Arrival", game.Obj("Canvas"));
        text.AddComponent(new Ticking());
        text.AddComponent(new TextLabel());
        var zone = game.Scene.CreateObject("ArrivalZone");
        zone.AddComponent(new Ticking());
        zone.AddComponent(new CollisionVolume { isTrigger = true });
        game.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        text.Destroy();
        zone.Destroy();
        game.Frames(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(text.IsDestroyed && zone.IsDestroyed, "both are gone");
        Assert.Null(game.Scene.Find("ArrivalZone"));
        Assert.True(bytes == 0, $"the first removals allocated {bytes} B");
    }

    /// <summary>A class of behaviour no object of the level had on before: its hooks are looked up as it goes live.</summary>
    sealed class Waking : GameBehaviour
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
        protected internal override void OnPhysicsStep() { }
    }

    [Fact]
    public void The_record_of_sounds_takes_its_room_once_and_drops_its_oldest_without_garbage()
    {
        using var game = TestGame.WithObjects(Level, fixedStep: 1f / 60f);
        var click = game.Get<SoundEmitter>("Canvas/Story/Line");
        void Frame()
        {
            for (int i = 0; i < 100; i++) click.Play();
            game.Frames(1);
        }
        Frame(); Frame(); // the record's room, and a frame's worth of sounds in both of the frame lists
        // Four windows of 7,500 sounds, 30,000 in all: past the record's length.
        Assert.Equal(0, Allocation.PerRun(Frame, runsPerWindow: 75));
        Assert.InRange(game.Engine.Sound.Played.Count, 10_000, 20_000);
    }

    [Fact]
    public void A_path_follows_renames_and_moves_of_the_object_and_its_parents()
    {
        using var game = TestGame.WithObjects(Level);
        var line = game.Obj("Canvas/Story/Line");
        Assert.Equal("Canvas/Story/Line", line.Path);
        line.Name = "Caption";
        Assert.Equal("Canvas/Story/Caption", line.Path);
        game.Obj("Canvas").Name = "Screen";
        Assert.Equal("Screen/Story/Caption", line.Path);
        line.SetParent(game.Obj("Props"));
        Assert.Equal("Props/Caption", line.Path);
        line.SetParent(null);
        Assert.Equal("Caption", line.Path);
        Assert.Same(line, game.Scene.Find("Caption"));
    }
}
