using Tunova.Engine.Graphics;

namespace Tunova.UI;

/// <summary>Receives a pooled picture; null when its address is unusable. Called on the frame thread.</summary>
public delegate void TextureLoadedHandler(Texture? texture);
