namespace Game.Flow;

/// <summary>Chapter 1: levels 1 to 5, open count "LevelOpen", plays "Final".</summary>
internal sealed class LevelSelection : LevelSelectionScreen<LevelSelection>
{
    protected override Progress.Chapter Chapter => Progress.Chapters[0];
    protected override string WaitOperation => nameof(waitt);

    public void waitt() => LoadLevelAfterWait();
}
