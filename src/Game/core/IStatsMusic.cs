/// <summary>
/// The music side of the central state's start: taking the music source, then drawing and
/// playing a built-in track. The music component on the "Manager_Stats" object provides it; with
/// none there, the start stays silent.
/// </summary>
public interface IStatsMusic
{
    /// <summary>Makes the audio source on the central state's own object the current music source.</summary>
    void TakeMusicSource(Manager_Stats stats);

    /// <summary>Draws a built-in track and plays it on the current music source.</summary>
    void RandomizeMusic(Manager_Stats stats);
}
