namespace Game.Flow;

/// <summary>Chapter 3: levels 12 to 16 (it also takes 17 to 20), open count "LevelOpen3", plays "final" after 10 s.</summary>
internal sealed class LevelSelection3 : LevelSelectionScreen<LevelSelection3>
{
    protected override Progress.Chapter Chapter => Progress.Chapters[2];
    protected override int LastAccepted => Progress.LevelCount;
    protected override string WaitOperation => nameof(waiting);

    public void waiting() => LoadLevelAfterWait();
}
