using System.Text.Json.Serialization;
using LapLot.Lot;

namespace LapLot.Persistence;

public sealed partial class GameData
{
    /// <summary>One parking spot as saved.</summary>
    public sealed class ParkingSpotData
    {
        /// <summary>The spot's place in the lot's list.</summary>
        public int spotId;

        /// <summary>The spot is unlocked.</summary>
        public bool isActive;

        /// <summary>The spot is unlocked and holds a car.</summary>
        public bool hasCar;

        /// <summary>
        /// The car at save time. Kept in memory only: nothing reads it back, and an object reference means
        /// nothing once the game has restarted.
        /// </summary>
        [JsonIgnore]
        public Car? currentCar;

        /// <summary>The car, or all defaults when the spot is empty.</summary>
        public CarData carData = new();
    }
}
