namespace Game.Wheels;

/// <summary>The rider's animation states that the pose control scrubs.</summary>
internal enum PoseState
{
    FrontBack = 0,
    LeftTurn = 1,
    RightTurn = 2,
    LeftRight = 3,
}
