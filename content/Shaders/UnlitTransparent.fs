#version 330
// @queue 3000
// @blend alpha
// @zwrite off
// @cull off
#include "Unlit.glsl"
