using System.Numerics;

namespace LapLot.Persistence;

public sealed partial class GameData
{
    /// <summary>One car as saved. Normal cars carry special level −1; special cars carry level −1.</summary>
    public sealed class CarData
    {
        public int carLevel;

        /// <summary>The car was on the track; it resumes racing shortly after the level loads.</summary>
        public bool isRacing;

        /// <summary>The car is a closed gift or crate still to be opened.</summary>
        public bool isWrapped;

        /// <summary>The car's resting rotation, Euler angles.</summary>
        public Vector3 carRotation;

        public bool isSpecialCar;

        public int specialCarLevel;
    }
}
