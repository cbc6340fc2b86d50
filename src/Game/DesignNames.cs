using System.Diagnostics.CodeAnalysis;

// Names the game's design gives these members, kept as they are although the naming rules of
// .editorconfig would have them otherwise. New names follow the rules.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Nestbreaker.Game.Levels.Map4Pin.requiredPin", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Player.ShootButton.isOver", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Services.AdsManagerMediation.consentStatus", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Services.AdsManagerMediation.mobilePlatform", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Nestbreaker.Game.Progression.Intro.screenTimeoutDefault", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Player.PlayerController._aimSpeed", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Player.PlayerController._freeLookSpeed", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Services.AdsManagerMediation.testAds", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Services.AdsManagerMediation.hideBanner", Justification = "Name from the design.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Nestbreaker.Game.Ui.MainMenu.gameStarted", Justification = "Name from the design.")]
