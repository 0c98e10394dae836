#version 330
// @queue 2000
#include "Unlit.glsl"
