namespace Game.Flow;

/// <summary>Chapter 2: levels 6 to 11, open count "LevelOpen2", plays "final".</summary>
internal sealed class LevelSelection2 : LevelSelectionScreen<LevelSelection2>
{
    protected override Progress.Chapter Chapter => Progress.Chapters[1];
    protected override string WaitOperation => nameof(waiting);

    public void waiting() => LoadLevelAfterWait();
}
