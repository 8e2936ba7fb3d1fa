namespace Keepshot.Bench;

/// <summary>What one variant of the played-frame benchmark measured.</summary>
internal sealed record PlayedFigures(
    PlayedVariant Variant,
    int Frames,
    int Enemies,
    int Balls,
    FrameStats Frame,
    double LibraryStepMsPerFrame,
    double DrawMsPerFrame,
    double BareMsPerFrame,
    double StepsPerFrame,
    double AllocatedPerFrame,
    double LibraryAllocatedPerFrame,
    double SoundRequestsPerFrame,
    double VoicesStartedPerFrame,
    int Killed,
    int Merged,
    int TakenOff,
    bool SoundThroughSdl,
    int Problems,
    ulong StateHash)
{
    /// <summary>The played frame over the match's own physics-library step in the same frames.</summary>
    public double RatioOwnStep => Frame.MeanMs / LibraryStepMsPerFrame;

    /// <summary>The frame without its draw list: the game's own step (physics, hits, enemies, sound) as the match plays it.</summary>
    public double SimulationMsPerFrame => Frame.MeanMs - DrawMsPerFrame;

    /// <summary>The simulation over the match's own physics-library step: what the game adds to the library's work.</summary>
    public double SimulationRatioOwnStep => SimulationMsPerFrame / LibraryStepMsPerFrame;

    /// <summary>The played frame over the bare world built from the match's snapshot, stepped alongside.</summary>
    public double RatioBare => Frame.MeanMs / BareMsPerFrame;

    public string Key => Variant switch
    {
        PlayedVariant.NoBombs => "no_bombs",
        PlayedVariant.BonusCannons => "bonus_cannons",
        PlayedVariant.Fast => "fast",
        _ => "default",
    };
}
