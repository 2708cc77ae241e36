using System.Diagnostics.CodeAnalysis;

// Image.fillAmount keeps the name the scene files and the game scripts use for it.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Ringway.Engine.Image.fillAmount", Justification = "the name scenes and game scripts use")]
