public sealed partial class Manager_Stats
{
    IStatsMusic? Music => SceneObject.GetComponent<IStatsMusic>();

    void TakeMusicSource() => Music?.TakeMusicSource(this);

    /// <summary>Draws a built-in track and plays it on the current music source.</summary>
    public void RandomizeMusic() => Music?.RandomizeMusic(this);
}
