namespace Game.Flow;

/// <summary>Chapter 4: levels 17 to 20, open count "LevelOpen4", plays "final" after 10 s.</summary>
internal sealed class LevelSelection4 : LevelSelectionScreen<LevelSelection4>
{
    protected override Progress.Chapter Chapter => Progress.Chapters[3];
    protected override string WaitOperation => nameof(waiting);

    public void waiting() => LoadLevelAfterWait();
}
