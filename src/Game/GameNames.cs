using System.Diagnostics.CodeAnalysis;

// The names below are the game's own, spelled as the game spells them (its scenes, templates and
// the other components know them by these), so the naming rule is waived for exactly these and
// holds for every other name in the game. The four classes whose own names break the rule
// (toggleLight, copyROT, myThirdPersonController, MainMenu.serverInfo) waive it on their
// declaration line only, as a waiver for a class here would cover its members too.

// Tables.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Player.PlayerVariables.playerColors", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Player.PlayerVariables.playerColorNames", Justification = "The game's own name")]

// Private fields of the game's components.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Match.Mechanics.objective", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Match.Scares.Rotator.myTransform", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Match.W_Arrows.TargetTag", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Match.W_Arrows.Player", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Match.W_Arrows.targets", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Match.WinScreen.congradulations", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Monster.FindPlayers.curdis", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Monster.FindPlayers.hasspotted", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Monster.GrimbleTankMovement.isattacking", Justification = "The game's own name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Wobblepot.Game.Monster.GrimbleTankMovement.oldpos", Justification = "The game's own name")]
