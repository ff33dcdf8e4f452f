namespace HordeRunner.Game.Screens;

/// <summary>The first run of a new player; behaves as a run and names itself like one.</summary>
public class TutorialState : GameState { }
