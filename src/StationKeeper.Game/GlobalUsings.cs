// The game has its own random tool; this keeps "Random" unambiguous beside System's.
global using Random = StationKeeper.Game.Core.Random;
