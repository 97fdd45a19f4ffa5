// Short names for Aether's vector and pose, beside the engine's own Vector2 and Transform.
global using AVec = nkast.Aether.Physics2D.Common.Vector2;
global using ATransform = nkast.Aether.Physics2D.Common.Transform;
