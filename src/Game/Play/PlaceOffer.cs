namespace RescueStation.Game;

/// <summary>What a figure does on a <see cref="FigurePlace"/>.</summary>
public enum PlaceOffer
{
    /// <summary>Sits: plays "sit", drawn as seated.</summary>
    Sit,

    /// <summary>Lies down: the figure's animation stops and it takes the anchor's position and rotation.</summary>
    Lie,

    /// <summary>Runs: plays "tredmilRun", drawn as seated.</summary>
    Run,

    /// <summary>Stands still to be weighed: no state is played, drawn as standing.</summary>
    Weigh,

    /// <summary>Takes the place's <see cref="FigurePlace.racket"/> in a hand, drawn as seated.</summary>
    HoldRacket,
}
