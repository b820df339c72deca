namespace Vandrik.Game;

/// <summary>The level's state. Nothing sets <c>pause</c>.</summary>
public enum GamesState { prepare = 0, inGame = 1, pause = 2, win = 3, lose = 4 }
