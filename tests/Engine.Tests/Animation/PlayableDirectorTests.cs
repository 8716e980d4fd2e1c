namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class PlayableDirectorTests
{
    private readonly EngineRun world = new();
    private readonly TimelineAsset timeline = new("intro");

    public PlayableDirectorTests()
    {
        timeline.CreateTrack<AnimationTrack>("Hero").CreateClip(0, 1.5);
        timeline.CreateTrack<TrackAsset>("Markers").CreateClip(1, 1);
    }

    private PlayableDirector Director(DirectorWrapMode mode)
    {
        var director = new SceneObject("director").AddComponent<PlayableDirector>();
        director.Play(timeline, mode);
        return director;
    }

    [Fact]
    public void The_outputs_are_the_tracks_by_name_and_the_duration_ends_with_the_last_clip()
    {
        Assert.Equal(2, timeline.duration);
        Assert.Equal(
            [("Hero", typeof(Animator)), ("Markers", (Type?)null)],
            timeline.outputs.Select(output => (output.streamName, output.outputTargetType)));
        Assert.Same(timeline.GetOutputTrack(0), timeline.outputs.First().sourceObject);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 2.0, PlayState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 0.5, PlayState.Playing)]
    [InlineData(DirectorWrapMode.None, 0.0, PlayState.Paused)]
    public void Time_advances_with_the_frames_and_wraps_as_the_mode_says(DirectorWrapMode mode, double timeAfter, PlayState stateAfter)
    {
        var director = Director(mode);
        var stops = 0;
        director.stopped += _ => stops++;
        for (var i = 0; i < 10; i++)
            world.Frame(0.25);
        Assert.Equal(timeAfter, director.time, 5);
        Assert.Equal(stateAfter, director.state);
        Assert.Equal(mode == DirectorWrapMode.None ? 1 : 0, stops);
    }

    [Fact]
    public void Bindings_are_kept_per_source_object()
    {
        var director = Director(DirectorWrapMode.Hold);
        var hero = new SceneObject("hero", typeof(Animator)).GetComponent<Animator>()!;
        var track = timeline.GetOutputTrack(0);
        director.SetGenericBinding(track, hero);
        Assert.Same(hero, director.GetGenericBinding(track));
        Assert.Null(director.GetGenericBinding(timeline.GetOutputTrack(1)));
        director.ClearGenericBinding(track);
        Assert.Null(director.GetGenericBinding(track));
    }

    [Fact]
    public void A_paused_director_holds_its_time()
    {
        var director = Director(DirectorWrapMode.Hold);
        world.Frame(0.25);
        director.Pause();
        world.Frame(0.25);
        Assert.Equal(0.25, director.time, 5);
        director.Resume();
        world.Frame(0.25);
        Assert.Equal(0.5, director.time, 5);
    }
}
