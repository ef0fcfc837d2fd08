// The engine's own Color, Image and Texture2D share names with raylib's, and the namespace
// TinyGarage.Engine.Raylib hides raylib's Raylib class, so raylib is reached through these aliases only.
global using System.Numerics;
global using RL = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
global using RlColor = Raylib_cs.Color;
global using RlTexture = Raylib_cs.Texture2D;
